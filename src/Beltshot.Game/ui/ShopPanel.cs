using System.Numerics;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.UI;
using Beltshot.Game.Audio;
using Beltshot.Game.Flow;

namespace Beltshot.Game.UI;

/// <summary>The shop; until it opens, a card that says so and closes.</summary>
public sealed class ShopPanel : BasePanel
{
    public UiButton? closeButton;

    protected override void Start()
    {
        closeButton?.OnClick.RemoveListener(OnClose);
        closeButton?.OnClick.AddListener(OnClose);
    }

    protected override void OnDestroy()
    {
        closeButton?.OnClick.RemoveListener(OnClose);
        base.OnDestroy();
    }

    public override void Show() => base.Show();

    private void OnClose()
    {
        SoundManager.Instance?.PlayButtonClickSound();
        GameManager.Instance?.UIManager?.HideShopPanel();
    }

    public static ShopPanel Build(Node canvas, UiTheme theme)
    {
        UiCanvasGroup group = Ui.Group(canvas, "ShopPanel");
        group.SetVisible(false);
        Ui.Image(group.Node, "Scrim", theme.Scrim);
        UiImage card = Ui.Image(group.Node, "Card", theme.Card, theme.CardRadius)
            .At(UiRect.Anchor.Center, Vector2.Zero, new Vector2(860f, 620f));
        card.Depth = 12f;
        card.DepthColor = theme.CardDepth;
        theme.Ribbon(card.Node, "Shop");
        Ui.Icon(card.Node, "Coin", UiIcon.Coin).At(UiRect.Anchor.Center, new Vector2(0f, -40f), new Vector2(170f, 170f));
        theme.Caption(card.Node, "Message", "The shop opens soon!").At(UiRect.Anchor.Center, new Vector2(0f, 120f), new Vector2(700f, 90f));
        UiButton close = theme.CloseButton(card.Node);
        ShopPanel panel = group.Node.AddComponent<ShopPanel>();
        panel.canvasGroup = group;
        panel.closeButton = close;
        return panel;
    }
}
