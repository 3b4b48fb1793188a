using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Tweening;
using Beltshot.Engine.UI;
using Beltshot.Game.Play.Board;
using Beltshot.Game.Audio;
using Beltshot.Game.Session;

namespace Beltshot.Game.UI;

/// <summary>
/// The coin fly of a purchase (<see cref="CoinFly"/>, on coins of its own). The coins are already credited and saved
/// when it starts (a game closed during the fly loses nothing); the fly only shows them arrive: coins arc from the
/// pack pressed into the shop's coin counter (or into the resource bar's, with the shop closed), then the counters
/// count up from the old balance. It is drawn over the payment canvas, so the coins are seen over the shop.
/// </summary>
public sealed class PurchaseCoinFly : Behaviour
{
    public List<UiRect> coins = [];
    public float flyDuration = 0.7f;
    public float startDelayStep = 0.07f;
    public float curveHeight = 160f;
    public float countUpDuration = 0.5f;

    /// <summary>The session whose coins it shows arrive; handed by the payment interface with the game's interface.</summary>
    public GameManager? game;

    /// <summary>The shop and the resource bar it flies into; handed with the game manager.</summary>
    public UIManager? ui;

    /// <summary>The fly's coin sound; handed with the game manager.</summary>
    public SoundManager? sound;

    /// <summary>The reduced-motion switch the count-up follows; handed with the game manager.</summary>
    public MotionSetting? motion;

    private CoinFly? fly;
    private Tween? countUp;
    private int generation;
    private int countTo;
    private ShopPanel? heldShop;
    private ResourcePanel? bar;

    public bool IsFlying { get; private set; }

    /// <summary>How many flies have started (tests look for one per grant).</summary>
    public int Plays { get; private set; }

    public void Play(int amount)
    {
        Finish();
        if (amount <= 0 || Scene is not { } scene) return;
        GameManager session = Linked(game, "game manager");
        UIManager screens = Linked(ui, "UI manager");
        Plays++;
        int to = session.GetPlayerCoins();
        int from = Math.Max(0, to - amount);
        ShopPanel? shop = screens.ShopPanel is { IsVisible: true } s ? s : null;
        bar = screens.ResourcePanel;
        UiRect? target = shop?.coinTarget ?? (bar is { IsVisible: true } ? bar.coinTarget : null);
        if (target is null || coins.Count == 0)
        {
            bar?.SetCoin(to);
            return;
        }
        Linked(sound, "sound manager").PlayFlyCoinSound();
        heldShop = shop;
        shop?.HoldBalance(true);
        shop?.SetBalance(from);
        bar?.SetCoin(from);
        countTo = to;
        IsFlying = true;

        int play = ++generation;
        UiRect? own = Node.GetComponent<UiRect>();
        Vector2 origin = shop?.LastPressedRect is { IsDestroyed: false } pressed ? pressed.ScreenBox.Center : own?.ScreenBox.Center ?? target.ScreenPosition;
        fly ??= new CoinFly([.. coins]) { flyDuration = flyDuration, startDelayStep = startDelayStep, spreadRadius = 30f, spreadStep = 10f };
        fly.curveHeight = curveHeight;
        fly.Fly(scene, origin, target, () =>
        {
            if (play == generation) CountUp(play, from);
        });
    }

    private void CountUp(int play, int from)
    {
        if (Scene is not { } scene) return;
        // With reduced motion the balance shows its new value at once.
        if (CoinFly.CountUp(scene, Linked(motion, "motion setting"), from, countTo, countUpDuration, Show, this) is not { } t)
        {
            Finish();
            return;
        }
        t.OnComplete(() =>
        {
            if (play == generation) Finish();
        });
        countUp = t;
    }

    private void Show(int coinsShown)
    {
        heldShop?.SetBalance(coinsShown);
        bar?.SetCoin(coinsShown);
    }

    /// <summary>Ends a fly at once: the counters show the balance.</summary>
    public void Finish()
    {
        generation++;
        fly?.Stop();
        countUp?.Kill();
        countUp = null;
        foreach (UiRect coin in coins) coin.Node.SetActive(false);
        if (!IsFlying) return;
        IsFlying = false;
        Show(countTo);
        heldShop?.HoldBalance(false);
        heldShop = null;
    }

    protected override void OnDestroy() => Finish();

    private static T Linked<T>(T? linked, string what) where T : class =>
        linked ?? throw new InvalidOperationException($"PurchaseCoinFly: no {what} was handed to it.");

    public static PurchaseCoinFly Build(Node canvas, int count = 8)
    {
        UiRect layer = Ui.Rect(canvas, "PurchaseCoinFly").Stretch();
        var fly = new PurchaseCoinFly();
        for (int i = 0; i < count; i++)
        {
            UiImage coin = Ui.Icon(layer.Node, $"Coin {i}", UiIcon.Coin)
                .At(UiRect.Anchor.TopLeft, Vector2.Zero, new Vector2(110f, 110f), new Vector2(0.5f, 0.5f));
            coin.RaycastTarget = false;
            coin.ShadowBlur = 10f;
            coin.ShadowOffset = new Vector2(0f, 6f);
            coin.ShadowColor = new Color(0f, 0f, 0f, 0.25f);
            coin.Node.SetActive(false);
            fly.coins.Add(coin.Rect!);
        }
        layer.Node.AddComponent(fly);
        return fly;
    }
}
