using System.Numerics;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Tweening;
using Beltshot.Engine.UI;
using Beltshot.Game.Play.Board;

namespace Beltshot.Game.UI;

/// <summary>
/// The coin fly, the one picture of coins arriving, for a level's reward and for a purchase alike. Its rule: the
/// coins are credited (and saved) before it starts, so it never credits anything and a game closed or a screen left
/// during it loses nothing; it only shows them arrive. Its coins leave from a handful of places round the origin and
/// fly along arcs into the counter; once the last lands, the counter counts up from the balance it held to the new
/// one (at once with reduced motion). Its owner (the resource bar, the purchase fly) says where from and where to, and
/// holds its counter meanwhile.
/// </summary>
public sealed class CoinFly
{
    private readonly List<Tween> tweens = [];
    private int generation;

    public CoinFly(List<UiRect?> coins) => Coins = coins;

    /// <summary>The coin sprites, hidden until a fly.</summary>
    public List<UiRect?> Coins { get; }

    public float flyDuration = 0.6f;
    public float startDelayStep = 0.06f;

    /// <summary>How far the middle of a coin's arc is lifted, in the canvas's units.</summary>
    public float curveHeight = 120f;

    /// <summary>The radius of the first coin's start round the origin, and how much further out each next one starts.</summary>
    public float spreadRadius = 40f;
    public float spreadStep = 12f;

    public Ease ease = Ease.InOutQuad;

    public bool IsFlying { get; private set; }

    /// <summary>
    /// Flies the coins from round <paramref name="origin"/> into <paramref name="target"/>; <paramref name="landed"/> runs
    /// once the last one lands (at once when none can fly). False, with nothing shown, when there are no coins.
    /// </summary>
    public bool Fly(Scene scene, Vector2 origin, UiRect target, Action landed)
    {
        Stop();
        if (Coins.Count == 0) return false;
        IsFlying = true;
        int play = ++generation;
        int count = Coins.Count, completed = 0;
        Vector2 end = target.ScreenPosition;
        float scale = target.ScreenScale.Y;
        float duration = Math.Max(0.01f, flyDuration), step = Math.Max(0f, startDelayStep);
        for (int i = 0; i < count; i++)
        {
            if (Coins[i] is not { IsDestroyed: false } coin)
            {
                completed++;
                continue;
            }
            coin.Node.KillTweens();
            float angle = i * 2.39996f;
            Vector2 start = origin + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (spreadRadius + spreadStep * i) * scale;
            Vector2 middle = (start + end) * 0.5f - new Vector2(0f, curveHeight * scale);
            coin.ScreenPosition = start;
            coin.Node.SetActive(true);
            UiRect flying = coin;
            Tween tween = scene.Tweens.TweenFloat(() => 0f, t => flying.ScreenPosition = Arc(start, middle, end, t), 1f, duration, flying)
                .SetEase(ease).SetDelay(step * i).SetUnscaled();
            tween.OnComplete(() =>
            {
                flying.Node.SetActive(false);
                if (play != generation) return;
                if (++completed >= count) Land(landed);
            });
            tweens.Add(tween);
        }
        if (completed >= count) Land(landed);
        return true;
    }

    /// <summary>Stops the coins where they are and hides them; the owner puts its counter at the balance.</summary>
    public void Stop()
    {
        generation++;
        foreach (Tween t in tweens) t.Kill();
        tweens.Clear();
        foreach (UiRect? coin in Coins)
            if (coin is { IsDestroyed: false }) coin.Node.SetActive(false);
        IsFlying = false;
    }

    /// <summary>
    /// Counts <paramref name="show"/> up from <paramref name="from"/> to <paramref name="to"/> over
    /// <paramref name="seconds"/> on real time; null, with <paramref name="to"/> shown at once, with reduced motion
    /// (<paramref name="motion"/>, the switch its owner was handed).
    /// </summary>
    public static Tween? CountUp(Scene scene, MotionSetting motion, int from, int to, float seconds, Action<int> show, object owner)
    {
        ArgumentNullException.ThrowIfNull(motion);
        if (motion.IsReduced)
        {
            show(to);
            return null;
        }
        return scene.Tweens.TweenInt(() => from, show, to, Math.Max(0.01f, seconds), owner).SetEase(Ease.OutCubic).SetUnscaled();
    }

    private void Land(Action landed)
    {
        IsFlying = false;
        tweens.Clear();
        landed();
    }

    // A quadratic arc through the middle point at its half-way mark.
    private static Vector2 Arc(Vector2 a, Vector2 middle, Vector2 b, float t)
    {
        Vector2 control = 2f * middle - 0.5f * (a + b);
        float u = 1f - t;
        return u * u * a + 2f * u * t * control + t * t * b;
    }
}
