using Beltshot.Engine.Scenes;
using Beltshot.Game.Session;
using Beltshot.Game.UI;

namespace Beltshot.Desktop.Hosting;

/// <summary>Tells the player, in a toast on the first frames, that the last run closed unexpectedly and where its report is.</summary>
public sealed class CrashNotice : Behaviour
{
    /// <summary>Long enough to read a path.</summary>
    public const float Seconds = 8f;

    private string text = "";

    public static void Add(Scene scene, string text)
    {
        using (scene.MakeCurrent()) scene.CreateNode("CrashNotice").AddComponent<CrashNotice>().text = text;
    }

    protected override void Update()
    {
        if (GameManager.Instance?.UIManager is not { } ui) return;
        ui.ShowToast(text, Seconds);
        Node.Destroy();
    }
}
