using Beltshot.Game.Kernel;
using System.Globalization;
using System.Numerics;
using Beltshot.Engine.Input;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Tweening;
using Beltshot.Engine.UI;
using Beltshot.Game.Play.Board;
using Beltshot.Game.Audio;
using Beltshot.Game.Session;

namespace Beltshot.Game.UI;

/// <summary>
/// The bar at the top: coins, lives and the time to the next life, each on its own sub-bar switched by the display
/// mode. It shows the coin fly of a grant (<see cref="CoinFly"/>): the coins are credited first, then fly along arcs into
/// the coin counter, which holds the balance without them until the last one lands and then counts up. A hide, the
/// bar's destruction or the window closing stops the fly, shows the balance and reports the waiting completion.
/// </summary>
public sealed class ResourcePanel : BasePanel
{
    public UiCanvasGroup? coinBar;
    public UiText? coinText;
    public UiButton? moreCoinsButton;
    public UiRect? coinTarget;
    public List<UiRect?> flyCoinObjects = [];
    public float flyDurationPerCoin = 0.6f;
    public float flyCoinStartDelayStep = 0.06f;
    /// <summary>How far the middle of a coin's arc is lifted, in the canvas's units.</summary>
    public float flyCurveHeight = 120f;
    // The design's subdivision of a coin's path; the arc is worked out exactly, so nothing reads it.
    public int flyPathResolution = 12;
    public Ease flyEase = Ease.InOutQuad;
    public float coinTextTweenDuration = 0.35f;
    public int testFlyCoinAmount = 1000;
    public UiCanvasGroup? lifeBar;
    public UiText? lifeText;
    public UiText? lifeTimerText;
    public UiButton? moreLifeButton;
    /// <summary>Where the coins start, spread round its centre (the reward on the level-complete panel).</summary>
    public UiRect? flyOrigin;
    public ResourcePanelDisplayMode defaultDisplayMode = ResourcePanelDisplayMode.Both;

    private ResourcePanelDisplayMode displayMode = ResourcePanelDisplayMode.Both;
    private Tween? coinTextTween;
    private Action? coinTextCompletion;
    private CoinFly? fly;
    // The grant in flight: credited already, shown when the last coin lands (or at once when the fly is stopped).
    private int flyingAmount;
    private Action? flyingCompletion;
    private int shownCoins = -1, shownLife = int.MinValue, shownTimer = int.MinValue;

    // The design's read of the mode of the last show; nothing reads it yet.
    public ResourcePanelDisplayMode CurrentDisplayMode => displayMode;
    public bool IsCoinFlyAnimating => fly is { IsFlying: true };

    // The one fly, on this bar's coins and with its timings.
    private CoinFly Fly => fly ??= new CoinFly(flyCoinObjects);

    protected override void Awake()
    {
        base.Awake();
        moreCoinsButton?.OnClick.RemoveListener(OnMoreCoins);
        moreCoinsButton?.OnClick.AddListener(OnMoreCoins);
        moreLifeButton?.OnClick.RemoveListener(OnMoreLife);
        moreLifeButton?.OnClick.AddListener(OnMoreLife);
    }

    // Also the first step of the scene's end: a fly still under way stops and its completion runs while the game manager is there.
    protected override void OnDisable() => StopCoinAnimation();

    protected override void OnDestroy()
    {
        moreCoinsButton?.OnClick.RemoveListener(OnMoreCoins);
        moreLifeButton?.OnClick.RemoveListener(OnMoreLife);
        coinBar?.KillTweens();
        lifeBar?.KillTweens();
        StopCoinAnimation();
        base.OnDestroy();
    }

    public override void Show() => Show(defaultDisplayMode);

    public void Show(ResourcePanelDisplayMode mode)
    {
        displayMode = mode;
        switch (mode)
        {
            case ResourcePanelDisplayMode.CoinOnly: Switch(coinBar, true); Switch(lifeBar, false); break;
            case ResourcePanelDisplayMode.LifeOnly: Switch(coinBar, false); Switch(lifeBar, true); break;
            case ResourcePanelDisplayMode.Both: Switch(coinBar, true); Switch(lifeBar, true); break;
        }
        RefreshStatusFromGameManager();
        base.Show();
    }

    public override void Hide()
    {
        coinBar?.KillTweens();
        lifeBar?.KillTweens();
        StopCoinAnimation();
        base.Hide();
    }

    public void RefreshStatusFromGameManager()
    {
        GameManager game = Game;
        SetCoin(game.GetPlayerCoins());
        SetLife(game.GetCurrentLife());
        SetLifeTimer(game.GetSecondsUntilNextLife(), game.IsLifeFull());
    }

    /// <summary>Shows a balance on the counter, less the coins of a fly still under way (they show when they land).</summary>
    public void SetCoin(int value) => ShowCoin(value - flyingAmount);

    private void ShowCoin(int value)
    {
        if (coinText is null || value == shownCoins) return;
        shownCoins = value;
        coinText.Text = CountText.Of(value);
    }

    public void SetLife(int value)
    {
        if (lifeText is null || value == shownLife) return;
        shownLife = value;
        lifeText.Text = CountText.Of(value);
    }

    /// <summary>"MAX" when full, else minutes and seconds rounded up ("01:00" for 59.01 s; minutes are not capped).</summary>
    public void SetLifeTimer(float secondsUntilNextLife, bool isLifeFull)
    {
        if (lifeTimerText is null) return;
        int key = isLifeFull ? -1 : TimerSeconds(secondsUntilNextLife);
        if (key == shownTimer) return;
        shownTimer = key;
        lifeTimerText.Text = isLifeFull ? "MAX" : FormatTimer(secondsUntilNextLife);
    }

    public static string FormatTimer(float secondsUntilNextLife)
    {
        int s = TimerSeconds(secondsUntilNextLife);
        if (s >= TimerTexts.Length) return string.Create(CultureInfo.InvariantCulture, $"{s / 60:00}:{s % 60:00}");
        // Each text is made once: the countdown shown every second costs nothing after its first pass.
        return TimerTexts[s] ??= string.Create(CultureInfo.InvariantCulture, $"{s / 60:00}:{s % 60:00}");
    }

    private static readonly string?[] TimerTexts = new string?[2 * 3600];

    private static int TimerSeconds(float seconds) => (int)Math.Min(int.MaxValue, Math.Ceiling(Math.Max(0.0, seconds)));

    protected override void Update()
    {
        if (Scene is not { } scene) return;
        if (!IsVisible) return;
        GameManager game = Game;
        SetLife(game.GetCurrentLife());
        SetLifeTimer(game.GetSecondsUntilNextLife(), game.IsLifeFull());
        // The coin fly's test key, in a developer build's overlay only: a player's build grants nothing for a key.
        if (scene.Debug.DeveloperKeys && scene.Input.GetKeyDown(Key.C)) PlayCoinFlyAnimationAndAddCoins(testFlyCoinAmount, null);
    }

    /// <summary>
    /// Credits <paramref name="amount"/>, flies the coin sprites into the counter (which holds the balance without them
    /// meanwhile), then counts the counter up and calls <paramref name="onComplete"/>. A grant while coins fly is
    /// counted up at once.
    /// </summary>
    public void PlayCoinFlyAnimationAndAddCoins(int amount, Action? onComplete)
    {
        if (amount <= 0)
        {
            onComplete?.Invoke();
            return;
        }
        GameManager game = Game;
        Sound.PlayFlyCoinSound();
        if (IsCoinFlyAnimating || flyCoinObjects.Count == 0 || coinTarget is null || Scene is not { } scene)
        {
            Credit(game, amount, onComplete);
            return;
        }
        flyingAmount = amount;
        flyingCompletion = onComplete;
        game.AddPlayerCoins(amount);
        Fly.flyDuration = flyDurationPerCoin;
        Fly.startDelayStep = flyCoinStartDelayStep;
        Fly.curveHeight = flyCurveHeight;
        Fly.ease = flyEase;
        Vector2 origin = flyOrigin?.ScreenPosition ?? (Node.GetComponent<UiRect>()?.ScreenBox.Center ?? coinTarget.ScreenPosition);
        Fly.Fly(scene, origin, coinTarget, FinishFlight);
    }

    private void FinishFlight()
    {
        int amount = flyingAmount;
        Action? completion = flyingCompletion;
        flyingAmount = 0;
        flyingCompletion = null;
        int to = Game.GetPlayerCoins();
        TweenCoinText(to - amount, to, completion);
    }

    // Credited and counted up at once, without sprites; coins of a fly still under way stay out of the counter.
    private void Credit(GameManager game, int amount, Action? onComplete)
    {
        int from = game.GetPlayerCoins() - flyingAmount;
        game.AddPlayerCoins(amount);
        TweenCoinText(from, game.GetPlayerCoins() - flyingAmount, onComplete);
    }

    /// <summary>Counts the coin counter up; a count-up it replaces reports its completion first.</summary>
    private void TweenCoinText(int from, int to, Action? onComplete)
    {
        if (coinText is null || Scene is not { } scene)
        {
            onComplete?.Invoke();
            return;
        }
        FinishCountUp(report: true);
        // With reduced motion the counter goes straight to the new balance.
        ShowCoin(from);
        if (CoinFly.CountUp(scene, Motion, from, to, coinTextTweenDuration, ShowCoin, coinText) is not { } tween)
        {
            onComplete?.Invoke();
            return;
        }
        coinTextCompletion = onComplete;
        tween.OnComplete(() =>
        {
            if (coinTextTween != tween) return;
            coinTextTween = null;
            Action? done = coinTextCompletion;
            coinTextCompletion = null;
            done?.Invoke();
        });
        coinTextTween = tween;
    }

    // Stops the running count-up; the coins are already credited, so the counter jumps to the balance and a waiting
    // completion still runs.
    private void FinishCountUp(bool report)
    {
        Tween? running = coinTextTween;
        coinTextTween = null;
        running?.Kill();
        Action? done = coinTextCompletion;
        coinTextCompletion = null;
        SetCoin(Game.GetPlayerCoins());
        if (report) done?.Invoke();
    }

    /// <summary>Stops the fly and the count-up; the counter shows the balance (the coins are credited already) and every waiting completion runs.</summary>
    public void StopCoinAnimation()
    {
        bool wasFlying = IsCoinFlyAnimating;
        fly?.Stop();
        Action? completion = flyingCompletion;
        flyingAmount = 0;
        flyingCompletion = null;
        FinishCountUp(report: true);
        if (wasFlying) completion?.Invoke();
    }

    private static void Switch(UiCanvasGroup? bar, bool on)
    {
        if (bar is null) return;
        bar.KillTweens();
        bar.SetVisible(on);
    }

    private void OnMoreCoins()
    {
        Click();
        UI.ShowShopPanel();
    }

    private void OnMoreLife()
    {
        Click();
        UI.ShowRefillLifePopup();
    }

    /// <summary>
    /// Two pills under the top edge: coins on the left, lives with the timer on the right, each with its plus
    /// button; and the coin sprites that fly, hidden until a grant.
    /// </summary>
    public static ResourcePanel Build(Node canvas, UiTheme theme, int flyingCoins = 5)
    {
        UiCanvasGroup group = Ui.Group(canvas, "ResourcePanel");
        group.SetVisible(false);
        UiRect safe = Ui.Rect(group.Node, "Safe");
        safe.Node.AddComponent<SafeArea>();

        UiCanvasGroup coinBar = Ui.Group(safe.Node, "CoinBar");
        UiImage coinPill = Ui.Image(coinBar.Node, "Pill", theme.BarFace, 999f)
            .At(UiRect.Anchor.TopLeft, new Vector2(80f, 40f), new Vector2(380f, 110f));
        UiImage coinIcon = Ui.Icon(coinPill.Node, "Coin", UiIcon.Coin)
            .At(UiRect.Anchor.Left, new Vector2(-40f, 0f), new Vector2(130f, 130f), new Vector2(0f, 0.5f));
        UiText coins = Ui.Label(coinPill.Node, "Coins", "0", 60f).Fill(100f, 6f, 100f, 6f);
        coins.TabularDigits = true;
        UiButton moreCoins = Ui.IconButton(coinPill.Node, "MoreCoinsButton", UiIcon.Plus, theme.Primary, theme.PrimaryDepth)
            .At(UiRect.Anchor.Right, new Vector2(10f, 0f), new Vector2(96f, 96f), new Vector2(1f, 0.5f));

        UiCanvasGroup lifeBar = Ui.Group(safe.Node, "LifeBar");
        UiImage lifePill = Ui.Image(lifeBar.Node, "Pill", theme.BarFace, 999f)
            .At(UiRect.Anchor.TopRight, new Vector2(-80f, 40f), new Vector2(380f, 110f), new Vector2(1f, 0f));
        UiImage heart = Ui.Icon(lifePill.Node, "Heart", UiIcon.Heart, theme.Life)
            .At(UiRect.Anchor.Left, new Vector2(-40f, 0f), new Vector2(140f, 140f), new Vector2(0f, 0.5f));
        UiText lives = Ui.Label(heart.Node, "Lives", "5", 58f).Fill(20f, 24f, 20f, 30f);
        lives.TabularDigits = true;
        UiText timer = Ui.Label(lifePill.Node, "Timer", "MAX", 54f).Fill(100f, 6f, 100f, 6f);
        timer.TabularDigits = true;
        UiButton moreLife = Ui.IconButton(lifePill.Node, "MoreLifeButton", UiIcon.Plus, theme.Primary, theme.PrimaryDepth)
            .At(UiRect.Anchor.Right, new Vector2(10f, 0f), new Vector2(96f, 96f), new Vector2(1f, 0.5f));

        // The coins in flight are always opaque and never catch the pointer, whatever the bar's own fade.
        UiCanvasGroup flight = Ui.Group(group.Node, "FlyingCoins");
        flight.IgnoreParentGroups = true;
        flight.Interactable = false;
        flight.BlocksRaycasts = false;
        var flying = new List<UiRect?>(flyingCoins);
        for (int i = 0; i < flyingCoins; i++)
        {
            UiImage coin = Ui.Icon(flight.Node, $"FlyCoin {i}", UiIcon.Coin)
                .At(UiRect.Anchor.TopLeft, new Vector2(540f, 960f), new Vector2(110f, 110f), new Vector2(0.5f, 0.5f));
            coin.ShadowBlur = 10f;
            coin.ShadowOffset = new Vector2(0f, 6f);
            coin.ShadowColor = new Color(0f, 0f, 0f, 0.25f);
            coin.Node.SetActive(false);
            flying.Add(coin.Rect);
        }

        // References first, so that waking finds the buttons set.
        var panel = new ResourcePanel
        {
            canvasGroup = group, coinBar = coinBar, coinText = coins, moreCoinsButton = moreCoins, coinTarget = coinIcon.Rect,
            flyCoinObjects = flying, lifeBar = lifeBar, lifeText = lives, lifeTimerText = timer, moreLifeButton = moreLife,
        };
        group.Node.AddComponent(panel);
        return panel;
    }
}
