using Beltshot.Engine.Scenes;
using Beltshot.Engine.UI;
using Beltshot.Game.Session;
using Beltshot.Game.Kernel;
using Beltshot.Game.Commerce.Payments;

namespace Beltshot.Game.UI.Payments;

/// <summary>
/// A contact button: put on a node with a <see cref="UiButton"/>, it takes that button over at its start (whatever
/// listened before is removed) and a click opens the same support mail as the deposit panel.
/// </summary>
public sealed class ContactUsUI : Behaviour
{
    public UiButton? contactUsBtn;

    /// <summary>The payment layer whose user id and support address the mail carries.</summary>
    public FunctionDefine define = null!;

    protected override void Start()
    {
        contactUsBtn = Node.GetComponent<UiButton>();
        if (contactUsBtn is null)
        {
            Scene?.Log.Warning($"ContactUsUI: {Node.Name} has no button to answer.", this);
            return;
        }
        contactUsBtn.OnClick.RemoveAllListeners();
        contactUsBtn.OnClick.AddListener(OnClick);
    }

    public void OnClick()
    {
        if (Scene is { } scene) SupportMail.Open(scene, define);
    }
}
