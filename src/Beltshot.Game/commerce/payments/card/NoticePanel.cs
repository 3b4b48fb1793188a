namespace Beltshot.Game.Commerce.Payments;

/// <summary>The message area under a field: hidden, or showing the wrong or the right marker with a text.</summary>
public sealed class NoticePanel
{
    public bool IsVisible { get; private set; }

    /// <summary>The wrong marker ("W") is on.</summary>
    public bool ShowsWrong { get; private set; }

    /// <summary>The right marker ("R") is on.</summary>
    public bool ShowsRight { get; private set; }

    /// <summary>The message text ("Text").</summary>
    public string Message { get; private set; } = "";

    public void SetW(string desc) => Set(wrong: true, desc);

    public void SetR(string desc) => Set(wrong: false, desc);

    public void Clear()
    {
        IsVisible = false;
        ShowsWrong = false;
        ShowsRight = false;
        Message = "";
    }

    private void Set(bool wrong, string desc)
    {
        IsVisible = true;
        ShowsWrong = wrong;
        ShowsRight = !wrong;
        Message = desc;
    }
}
