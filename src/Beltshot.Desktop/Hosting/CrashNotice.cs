using Beltshot.Engine.Scenes;
using Beltshot.Game.UI;

namespace Beltshot.Desktop.Hosting;

/// <summary>Tells the player, in a toast on the first frames, that the last run closed unexpectedly and where its report is.</summary>
public sealed class CrashNotice : Behaviour
{
    /// <summary>Long enough to read a path.</summary>
    public const float Seconds = 8f;

    private string text = "";
    private UIManager? ui;

    /// <param name="ui">The game's interface, whose toast shows the notice.</param>
    public static void Add(Scene scene, UIManager ui, string text)
    {
        ArgumentNullException.ThrowIfNull(ui);
        using (scene.MakeCurrent())
        {
            CrashNotice notice = scene.CreateNode("CrashNotice").AddComponent<CrashNotice>();
            (notice.text, notice.ui) = (text, ui);
        }
    }

    protected override void Update()
    {
        // The interface goes before the notice as the scene ends.
        if (ui is not { IsDestroyed: false } screens) return;
        screens.ShowToast(text, Seconds);
        Node.Destroy();
    }
}
