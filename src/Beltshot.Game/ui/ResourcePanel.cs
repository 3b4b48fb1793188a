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
/// mode. It owns the coin fly: granted coins fly along arcs into the coin counter and are credited, and the counter
/// counted up, when the last one lands. Coins in flight are never lost: a hide, the bar's destruction or the window
/// closing credits them at once and reports the waiting completion.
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
    private bool isCoinFlyAnimating;
    // The grant in flight: credited when the last coin lands, or at once when the flight is stopped.
    private int flyingAmount;
    private Action? flyingCompletion;
    private int flyingGeneration;
    private readonly List<Tween> coinTweens = [];
    private int shownCoins = -1, shownLife = int.MinValue, shownTimer = int.MinValue;

    // The design's read of the mode of the last show; nothing reads it yet.
    public ResourcePanelDisplayMode CurrentDisplayMode => displayMode;
    public bool IsCoinFlyAnimating => isCoinFlyAnimating;

    protected override void Awake()
    {
        base.Awake();
        moreCoinsButton?.OnClick.RemoveListener(OnMoreCoins);
        moreCoinsButton?.OnClick.AddListener(OnMoreCoins);
        moreLifeButton?.OnClick.RemoveListener(OnMoreLife);
        moreLifeButton?.OnClick.AddListener(OnMoreLife);
    }

    // Also the first step of the scene's end: coins still in flight are credited while the game manager is there.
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

    public void SetCoin(int value)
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
    /// Flies the coin sprites into the counter, then credits <paramref name="amount"/>, counts the counter up and
    /// calls <paramref name="onComplete"/>. A grant while coins fly is credited and counted up at once.
    /// </summary>
    public void PlayCoinFlyAnimationAndAddCoins(int amount, Action? onComplete)
    {
        if (amount <= 0)
        {
            onComplete?.Invoke();
            return;
        }
        Sound.PlayFlyCoinSound();
        if (isCoinFlyAnimating || flyCoinObjects.Count == 0 || coinTarget is null || Scene is not { } scene)
        {
            Credit(amount, onComplete);
            return;
        }
        isCoinFlyAnimating = true;
        flyingAmount = amount;
        flyingCompletion = onComplete;
        int play = ++flyingGeneration;
        int count = flyCoinObjects.Count, completed = 0;
        Vector2 target = coinTarget.ScreenPosition;
        Vector2 origin = flyOrigin?.ScreenPosition ?? (Node.GetComponent<UiRect>()?.ScreenBox.Center ?? target);
        float scale = coinTarget.ScreenScale.Y;
        float duration = Math.Max(0.01f, flyDurationPerCoin), step = Math.Max(0f, flyCoinStartDelayStep);
        for (int i = 0; i < count; i++)
        {
            if (flyCoinObjects[i] is not { IsDestroyed: false } coin)
            {
                completed++;
                continue;
            }
            coin.Node.KillTweens();
            // Spread round the origin on a small circle, so the coins leave from a handful of places.
            float angle = i * 2.39996f;
            Vector2 start = origin + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (40f + 12f * i) * scale;
            Vector2 middle = (start + target) * 0.5f - new Vector2(0f, flyCurveHeight * scale);
            coin.ScreenPosition = start;
            coin.Node.SetActive(true);
            UiRect flying = coin;
            Tween tween = scene.Tweens.TweenFloat(() => 0f, t => flying.ScreenPosition = Arc(start, middle, target, t), 1f, duration, flying)
                .SetEase(flyEase).SetDelay(step * i).SetUnscaled();
            tween.OnComplete(() =>
            {
                flying.Node.SetActive(false);
                if (play != flyingGeneration) return;
                if (++completed >= count) FinishFlight();
            });
            coinTweens.Add(tween);
        }
        if (completed >= count) FinishFlight();
    }

    // A quadratic arc through the middle point at its half-way mark.
    private static Vector2 Arc(Vector2 a, Vector2 middle, Vector2 b, float t)
    {
        Vector2 control = 2f * middle - 0.5f * (a + b);
        float u = 1f - t;
        return u * u * a + 2f * u * t * control + t * t * b;
    }

    private void FinishFlight()
    {
        isCoinFlyAnimating = false;
        coinTweens.Clear();
        int amount = flyingAmount;
        Action? completion = flyingCompletion;
        flyingAmount = 0;
        flyingCompletion = null;
        Credit(amount, completion);
    }

    private void Credit(int amount, Action? onComplete)
    {
        GameManager game = Game;
        int from = game.GetPlayerCoins();
        game.AddPlayerCoins(amount);
        TweenCoinText(from, game.GetPlayerCoins(), onComplete);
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
        if (Motion.IsReduced)
        {
            SetCoin(to);
            onComplete?.Invoke();
            return;
        }
        coinTextCompletion = onComplete;
        SetCoin(from);
        Tween tween = scene.Tweens.TweenInt(() => from, SetCoin, to, Math.Max(0.01f, coinTextTweenDuration), coinText)
            .SetEase(Ease.OutCubic).SetUnscaled();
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

    /// <summary>Stops the flight and the count-up; coins in flight are credited at once and every waiting completion runs.</summary>
    public void StopCoinAnimation()
    {
        flyingGeneration++;
        foreach (Tween t in coinTweens) t.Kill();
        coinTweens.Clear();
        foreach (UiRect? coin in flyCoinObjects)
            if (coin is { IsDestroyed: false }) coin.Node.SetActive(false);
        bool wasFlying = isCoinFlyAnimating;
        isCoinFlyAnimating = false;
        FinishCountUp(report: true);
        if (!wasFlying) return;
        int amount = flyingAmount;
        Action? completion = flyingCompletion;
        flyingAmount = 0;
        flyingCompletion = null;
        Game.AddPlayerCoins(amount);
        completion?.Invoke();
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
