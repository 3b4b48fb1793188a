using Beltshot.Game.Kernel;
using System.Globalization;
using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Tweening;
using Beltshot.Engine.UI;
using Beltshot.Game.Play.Board;
using Beltshot.Game.Audio;
using Beltshot.Game.Session;

namespace Beltshot.Game.UI;

/// <summary>
/// The win screen: the title bounces in, the next-level button pops, the reward shows, and the resource bar fades in
/// when the entrance ends. A press hands the choice to the game manager, which flies the reward into the bar and
/// moves on; the panel only locks its buttons against a second press.
/// </summary>
public sealed class LevelCompletePanel : BasePanel
{
    public UiRect? levelCompleteTextRoot;
    public UiText? rewardText;
    public UiButton? nextLevelButton;
    public UiButton? x2CoinButton;
    public float levelTextBounceDuration = 0.45f;
    public float buttonPopDuration = 0.22f;
    public float stepDelay = 0.08f;
    public float titleInitialScale = 0.25f;
    public float buttonInitialScale = 0.5f;
    public float levelCompleteInterstitialDelaySeconds = 1f;
    public readonly UiEvent onNextLevelClicked = new();
    public readonly UiEvent onX2CoinClicked = new();

    /// <summary>Where the reward's coins leave from.</summary>
    public UiRect? rewardCoinOrigin;

    /// <summary>The three stars, left to right; the earned ones gold, the others grey.</summary>
    public UiImage[] stars = [];

    /// <summary>What earned the stars ("Most slots in use at once: 3 of 5").</summary>
    public UiText? starsFigureText;

    public static readonly Color EarnedStarColor = UiPalette.Hex("#FFD23A");
    public static readonly Color MissedStarColor = UiPalette.Hex("#5E6B80") with { A = 0.75f };

    /// <summary>Stars shown by the last showing.</summary>
    public int StarsShown { get; private set; }

    private bool choiceLocked;
    private Sequence? showSequence;
    // Counts the shows: a press whose call showed the panel again must not lock the fresh showing.
    private int showing;

    public bool IsChoiceLocked => choiceLocked;

    protected override void OnEnable()
    {
        nextLevelButton?.OnClick.RemoveListener(OnNextLevel);
        nextLevelButton?.OnClick.AddListener(OnNextLevel);
        x2CoinButton?.OnClick.RemoveListener(OnX2Coin);
        x2CoinButton?.OnClick.AddListener(OnX2Coin);
        // Woken by its build before it is handed the game manager: the interface builder shows the reward then.
        if (game is not null) RefreshRewardDisplay();
    }

    protected override void OnDestroy()
    {
        StopEntrance();
        nextLevelButton?.OnClick.RemoveListener(OnNextLevel);
        x2CoinButton?.OnClick.RemoveListener(OnX2Coin);
        base.OnDestroy();
    }

    public override void Show()
    {
        showing++;
        choiceLocked = false;
        SetButtonsInteractable(true);
        RefreshRewardDisplay();
        RefreshStars();
        base.Show();
        PlayEntrance();
        // The interstitial advert would be asked for levelCompleteInterstitialDelaySeconds after the show; the game
        // shows no adverts.
    }

    public override void Hide()
    {
        StopEntrance();
        UI.ResourcePanel?.Hide();
        base.Hide();
    }

    public void RefreshRewardDisplay()
    {
        if (rewardText is null) return;
        int reward = Game.GameConfig?.levelCompleteCoinReward ?? 0;
        rewardText.Text = CountText.Of(reward);
    }

    /// <summary>The stars of the level just won, from the most waiting slots it held at once, and the figure behind them.</summary>
    public void RefreshStars()
    {
        Play.Shooters.WaitingSlotsManager? slots = Game.boardManager?.waitingSlotsManager;
        int mostHeld = slots?.Node.GetComponent<Play.Shooters.WaitingRowWarning>()?.MostHeld ?? 0;
        StarsShown = LevelStars.For(mostHeld);
        for (int i = 0; i < stars.Length; i++) stars[i].Color = i < StarsShown ? EarnedStarColor : MissedStarColor;
        if (starsFigureText is not null) starsFigureText.Text = LevelStars.Describe(mostHeld, slots?.SlotCount ?? 0);
    }

    private void PlayEntrance()
    {
        StopEntrance();
        if (Scene is not { } scene) return;
        UiRect? x2 = x2CoinButton?.Node.GetComponent<UiRect>();
        UiRect? next = nextLevelButton?.Node.GetComponent<UiRect>();
        Prepare(levelCompleteTextRoot, titleInitialScale);
        Prepare(x2, buttonInitialScale);
        Prepare(next, buttonInitialScale);
        x2?.Node.SetActive(false);
        next?.Node.SetActive(false);
        Sequence seq = scene.Tweens.Sequence();
        // With reduced motion the title and the buttons ease into place without bouncing past it.
        bool calm = Motion.IsReduced;
        Ease titleEase = calm ? Ease.OutCubic : Ease.OutBounce, popEase = calm ? Ease.OutCubic : Ease.OutBack;
        if (levelCompleteTextRoot is { } title)
            seq.Append(title.Node.TweenLocalScale(Vector3.One, Math.Max(0.05f, levelTextBounceDuration)).SetEase(titleEase));
        float pop = Math.Max(0.05f, buttonPopDuration), wait = Math.Max(0f, stepDelay);
        if (x2 is not null)
            seq.AppendInterval(wait).Append(x2.Node.TweenLocalScale(Vector3.One, pop).SetEase(popEase));
        if (next is not null)
        {
            seq.AppendInterval(wait).AppendCallback(() => next.Node.SetActive(true));
            seq.Append(next.Node.TweenLocalScale(Vector3.One, pop).SetEase(popEase));
        }
        seq.OnComplete(() =>
        {
            if (UI.ResourcePanel is { } bar)
            {
                bar.RefreshStatusFromGameManager();
                bar.Show(ResourcePanelDisplayMode.Both);
            }
        });
        seq.SetUnscaled();
        showSequence = seq;
    }

    private static void Prepare(UiRect? rect, float scale)
    {
        if (rect is null) return;
        rect.Node.KillTweens();
        rect.Node.LocalScale = new Vector3(Math.Clamp(scale, 0f, 1f));
    }

    private void StopEntrance()
    {
        showSequence?.Kill();
        showSequence = null;
    }

    private void OnNextLevel() => Choose(useDoubleCoinReward: false);

    private void OnX2Coin() => Choose(useDoubleCoinReward: true);

    // Locks before asking the game manager, which may pay at once, win the next level at once and show this
    // panel again inside the call; a false answer unlocks only the showing that was pressed.
    private void Choose(bool useDoubleCoinReward)
    {
        if (choiceLocked) return;
        Click();
        int pressed = showing;
        choiceLocked = true;
        SetButtonsInteractable(false);
        bool accepted = Game.TryCompleteLevelAndGoToNext(useDoubleCoinReward, UnlockAfterCoinFly);
        if (pressed != showing) return;
        if (!accepted)
        {
            choiceLocked = false;
            SetButtonsInteractable(true);
            return;
        }
        (useDoubleCoinReward ? onX2CoinClicked : onNextLevelClicked).Invoke();
    }

    // The coins have landed: the buttons look usable again before the panel goes, while the lock keeps presses away.
    private void UnlockAfterCoinFly() => SetButtonsInteractable(true);

    private void SetButtonsInteractable(bool on)
    {
        if (nextLevelButton is not null) nextLevelButton.Interactable = on;
        if (x2CoinButton is not null) x2CoinButton.Interactable = on;
    }

    /// <summary>A card with the title and stars, what earned the stars, the reward with its coin, and the next-level button.</summary>
    public static LevelCompletePanel Build(Node canvas, UiTheme theme)
    {
        UiCanvasGroup group = Ui.Group(canvas, "LevelCompletePanel");
        group.SetVisible(false);
        Ui.Image(group.Node, "Scrim", theme.Scrim with { A = 0.45f });
        UiRect title = Ui.Rect(group.Node, "TitleRoot").At(UiRect.Anchor.Center, new Vector2(0f, -500f), new Vector2(900f, 300f));
        var stars = new UiImage[3];
        for (int i = 0; i < 3; i++)
        {
            float x = (i - 1) * 210f;
            float size = i == 1 ? 210f : 170f;
            UiImage star = Ui.Icon(title.Node, $"Star {i}", UiIcon.Star, EarnedStarColor)
                .At(UiRect.Anchor.Center, new Vector2(x, i == 1 ? -60f : -20f), new Vector2(size, size));
            star.ShadowBlur = 16f;
            star.ShadowOffset = new Vector2(0f, 8f);
            star.ShadowColor = new Color(0f, 0f, 0f, 0.3f);
            stars[i] = star;
        }
        UiText heading = Ui.Label(title.Node, "Title", "Level Complete!", 110f)
            .At(UiRect.Anchor.Bottom, new Vector2(0f, 20f), new Vector2(980f, 150f), new Vector2(0.5f, 1f));
        heading.OutlineWidth = 8f;
        heading.Color = UiPalette.Hex("#FFE14D");

        // The card: what earned the stars and the rule, then the reward.
        UiImage card = Ui.Image(group.Node, "Card", theme.Card, theme.CardRadius)
            .At(UiRect.Anchor.Center, new Vector2(0f, 40f), new Vector2(800f, 500f));
        card.Depth = 12f;
        card.DepthColor = theme.CardDepth;
        card.ShadowBlur = 40f;
        card.ShadowColor = theme.CardShadow;
        UiText figure = theme.Caption(card.Node, "StarsFigure", LevelStars.Describe(0, 5), 46f)
            .At(UiRect.Anchor.Top, new Vector2(0f, 34f), new Vector2(720f, 66f), new Vector2(0.5f, 0f));
        theme.Caption(card.Node, "StarsRule", LevelStars.Rule, 36f).At(UiRect.Anchor.Top, new Vector2(0f, 102f), new Vector2(720f, 52f), new Vector2(0.5f, 0f))
            .Color = theme.InkSoft;
        UiImage line = Ui.Image(card.Node, "Divider", theme.CardDepth, 3f)
            .At(UiRect.Anchor.Top, new Vector2(0f, 176f), new Vector2(640f, 6f), new Vector2(0.5f, 0f));
        line.RaycastTarget = false;
        theme.Caption(card.Node, "RewardCaption", "Reward", 48f).At(UiRect.Anchor.Top, new Vector2(0f, 196f), new Vector2(600f, 70f), new Vector2(0.5f, 0f));
        UiImage coin = Ui.Icon(card.Node, "Coin", UiIcon.Coin)
            .At(UiRect.Anchor.Center, new Vector2(-120f, 110f), new Vector2(150f, 150f));
        UiText reward = Ui.Text(card.Node, "Reward", "50", 110f, theme.Ink, TextAlignment.Left)
            .At(UiRect.Anchor.Center, new Vector2(130f, 110f), new Vector2(300f, 150f));
        reward.TabularDigits = true;

        UiButton next = theme.PrimaryButton(group.Node, "NextLevelButton", "Next Level")
            .At(UiRect.Anchor.Center, new Vector2(0f, 430f), new Vector2(620f, 180f));
        next.Node.FindChild("Label")!.GetComponent<UiText>()!.FontSize = 76f;
        UiButton x2 = Ui.Button(group.Node, "X2CoinButton", theme.Coin, UiPalette.CoinRim, "x2 Coins", UiIcon.Coin)
            .At(UiRect.Anchor.Center, new Vector2(0f, 650f), new Vector2(520f, 150f));

        x2.Node.SetActive(false);
        // References first: enabling adds the button handlers.
        var panel = new LevelCompletePanel
        {
            canvasGroup = group, levelCompleteTextRoot = title, rewardText = reward, nextLevelButton = next, x2CoinButton = x2,
            rewardCoinOrigin = coin.Rect, stars = stars, starsFigureText = figure,
        };
        return group.Node.AddComponent(panel);
    }
}
