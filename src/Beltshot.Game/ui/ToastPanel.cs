namespace Beltshot.Game.UI;

/// <summary>A short message that fades in, stays a while and fades out; it never takes input.</summary>
public sealed class ToastPanel : BasePanel
{
    public float defaultVisibleDuration = 2f;

    public void ShowToast(string? content, float visibleDuration) { }

    public void ShowToast(string? content) => ShowToast(content, defaultVisibleDuration);
}
