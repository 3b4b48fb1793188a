using Beltshot.Engine.Scenes;
using Beltshot.Game.Flow;

namespace Beltshot.Game.Payments;

/// <summary>The contact button's behaviour: a click opens the same support mail as the deposit panel. The button calls <see cref="OnClick"/>.</summary>
public sealed class ContactUsUI : Behaviour
{
    public void OnClick()
    {
        if (Scene is { } scene) SupportMail.Open(scene, SceneInstance<FunctionDefine>.Of(scene));
    }
}
