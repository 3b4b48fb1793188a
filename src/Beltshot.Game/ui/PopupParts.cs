using Beltshot.Game.Kernel;
using System.Numerics;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.UI;
using Beltshot.Game.Audio;

namespace Beltshot.Game.UI;

/// <summary>
/// The pieces the decision popups share: a large icon on a tinted disc, the heart with a figure, a button with a
/// price, the click sound, and listening to a button, switching its interactable flag or its node without touching a
/// missing one.
/// </summary>
internal static class PopupParts
{
    /// <summary>A disc of <paramref name="disc"/> with a large icon in it, centred at <paramref name="y"/> below the card's top.</summary>
    public static UiImage Badge(Node card, string name, UiIcon icon, Color disc, Color tint, float y, float size = 260f)
    {
        UiImage back = Ui.Circle(card, name, disc).At(UiRect.Anchor.Top, new Vector2(0f, y), new Vector2(size, size), new Vector2(0.5f, 0.5f));
        back.RaycastTarget = false;
        Ui.Icon(back.Node, "Icon", icon, tint).Fill(size * 0.16f, size * 0.16f, size * 0.16f, size * 0.16f);
        return back;
    }

    /// <summary>The large heart under the ribbon, with a figure in it ("-1", the lives); the figure's text is returned.</summary>
    public static UiText HeartWithCount(UiTheme theme, Node card, string count, float size)
    {
        UiImage heart = Ui.Icon(card, "Heart", UiIcon.Heart, theme.Life)
            .At(UiRect.Anchor.Top, new Vector2(0f, 290f), new Vector2(300f, 300f), new Vector2(0.5f, 0.5f));
        return Ui.Label(heart.Node, "Count", count, size).Fill(40f, 40f, 40f, 60f);
    }

    /// <summary>A wide button whose label is followed by an icon and a figure ("Buy  [coin] 900").</summary>
    public static UiButton PriceButton(UiTheme theme, Node card, string name, string label, UiIcon icon, string figure, out UiText figureText)
    {
        UiButton button = theme.PrimaryButton(card, name, label);
        UiText text = button.Node.FindChild("Label")!.GetComponent<UiText>()!;
        text.Alignment = TextAlignment.Left;
        text.Rect!.Stretch(48f, 8f, 260f, 8f);
        UiImage coin = Ui.Icon(button.Node, "PriceIcon", icon);
        coin.Rect!.Place(UiRect.Anchor.Right, new Vector2(-196f, -4f), new Vector2(84f, 84f), new Vector2(0.5f, 0.5f));
        figureText = Ui.Label(button.Node, "Price", figure, 56f);
        figureText.Alignment = TextAlignment.Left;
        figureText.Rect!.Place(UiRect.Anchor.Right, new Vector2(-24f, -4f), new Vector2(130f, 100f), new Vector2(1f, 0.5f));
        return button;
    }

    /// <summary>The name of the heart with "−1" that every button taking a life carries.</summary>
    public const string LifeCostName = "LifeCost";

    /// <summary>
    /// Marks a button that takes a life with the heart and "−1": at the right end of a wide button (its label makes
    /// room), or under a round one, over the card's corner.
    /// </summary>
    public static UiImage LifeCost(UiTheme theme, UiButton button, bool round = false)
    {
        UiImage heart = Ui.Icon(button.Node, LifeCostName, UiIcon.Heart, theme.Life);
        heart.RaycastTarget = false;
        heart.ShadowBlur = 8f;
        heart.ShadowOffset = new Vector2(0f, 4f);
        heart.ShadowColor = new Color(0f, 0f, 0f, 0.25f);
        if (round)
        {
            // Under the round button, over the card's corner, clear of the ribbon.
            heart.Rect!.Place(UiRect.Anchor.Bottom, new Vector2(0f, 40f), new Vector2(100f, 100f), new Vector2(0.5f, 0.5f));
            Ui.Label(heart.Node, "Count", CountText.Signed(-1), 44f).Fill(12f, 14f, 12f, 22f);
            return heart;
        }
        heart.Rect!.Place(UiRect.Anchor.Right, new Vector2(-22f, -2f), new Vector2(116f, 116f), new Vector2(1f, 0.5f));
        Ui.Label(heart.Node, "Count", CountText.Signed(-1), 50f).Fill(14f, 16f, 14f, 26f);
        if (button.Node.FindChild("Label")?.GetComponent<UiText>() is { Rect: { } label })
            label.Stretch(PopupParts.IsIconed(button) ? 120f : 40f, 8f, 150f, 8f);
        return heart;
    }

    private static bool IsIconed(UiButton button) => button.Node.FindChild("Icon") is not null;

    /// <summary>Whether a button carries the life cost (<see cref="LifeCost"/>).</summary>
    public static bool ShowsLifeCost(UiButton? button) => button?.Node.FindChild(LifeCostName) is { ActiveSelf: true };

    public static void SetInteractable(UiButton? button, bool on)
    {
        if (button is not null) button.Interactable = on;
    }

    /// <summary>Shows or hides a button's node; writes the flag only when it differs.</summary>
    public static void SetActive(UiButton? button, bool active)
    {
        if (button is not null && button.Node.ActiveSelf != active) button.Node.SetActive(active);
    }

    public static bool IsActive(UiButton? button) => button is not null && button.Node.ActiveSelf;

    public static void Listen(UiButton? button, Action handler)
    {
        if (button is null) return;
        button.OnClick.RemoveListener(handler);
        button.OnClick.AddListener(handler);
    }

    public static void Unlisten(UiButton? button, Action handler) => button?.OnClick.RemoveListener(handler);
}
