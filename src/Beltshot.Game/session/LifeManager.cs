using System.Globalization;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Storage;
using Beltshot.Game.Kernel;

namespace Beltshot.Game.Session;

/// <summary>
/// The player's lives and their recovery clock, both kept in the key-value store. A spent life comes back after
/// a fixed time of wall-clock time, one after another up to the maximum, also while the game is closed: every
/// read first counts the lives that have come back since the stored due time.
/// </summary>
public sealed class LifeManager : Component
{
    public const string PlayerLifePrefsKey = "player_life";
    public const string NextLifeRecoveryUnixSecondsPrefsKey = "player_next_life_recovery_unix_seconds";
    public const int DefaultMaxLife = 5;
    public const float DefaultRecoverySecondsPerLife = 300f;

    private int maxLife = DefaultMaxLife;
    private int currentLife = DefaultMaxLife;
    private float recoverySecondsPerLife = DefaultRecoverySecondsPerLife;

    // 0 while the lives are full; otherwise when the next life is due. Whole seconds once saved.
    private double nextLifeRecoveryUnixSeconds;
    private bool isInitialized;
    private WallClock clock = WallClock.SystemUtc;

    /// <summary>Where "now" comes from; the machine's UTC clock unless a test moves time.</summary>
    public WallClock Clock
    {
        get => clock;
        set => clock = value ?? WallClock.SystemUtc;
    }

    public int MaxLife => maxLife;

    public int CurrentLife
    {
        get
        {
            InitializeIfNeeded();
            ApplyLifeRecoveryByElapsedTime();
            return currentLife;
        }
    }

    internal float RecoverySecondsPerLife => recoverySecondsPerLife;

    internal double NextLifeRecoveryUnixSeconds => nextLifeRecoveryUnixSeconds;

    internal bool IsInitialized => isInitialized;

    private double Now => clock.UnixSeconds;

    private KeyValueStore? Store => Scene?.Services.Store;

    /// <summary>Sets the limits, loads the stored count and due time, counts the lives that came back meanwhile and saves.</summary>
    public void Initialize(int configuredMaxLife, float configuredRecoverySecondsPerLife)
    {
        maxLife = Math.Max(1, configuredMaxLife);
        // Written so that a missing number (NaN) reads as the shortest time rather than poisoning every due time.
        recoverySecondsPerLife = configuredRecoverySecondsPerLife >= 1f ? configuredRecoverySecondsPerLife : 1f;

        KeyValueStore? store = Store;
        currentLife = Math.Clamp(store?.GetInt(PlayerLifePrefsKey, maxLife) ?? maxLife, 0, maxLife);
        nextLifeRecoveryUnixSeconds = ParseDueTime(store?.GetString(NextLifeRecoveryUnixSecondsPrefsKey, "0") ?? "0");
        isInitialized = true;

        ApplyLifeRecoveryByElapsedTime();
        EnsureRecoveryCountdownIfNeeded();
        Save();
    }

    public bool IsLifeFull() => CurrentLife >= maxLife;

    /// <summary>Seconds until the next life comes back; 0 when the lives are full.</summary>
    public float GetSecondsUntilNextLife()
    {
        InitializeIfNeeded();
        ApplyLifeRecoveryByElapsedTime();
        if (currentLife >= maxLife) return 0f;
        EnsureRecoveryCountdownIfNeeded();
        return (float)Math.Max(0d, nextLifeRecoveryUnixSeconds - Now);
    }

    /// <summary>
    /// Pays <paramref name="amount"/> lives (at least one); false, changing nothing, when fewer are left. Paying
    /// from a full stock starts the countdown now; a countdown already running keeps its due time.
    /// </summary>
    public bool TryConsumeLife(int amount)
    {
        InitializeIfNeeded();
        ApplyLifeRecoveryByElapsedTime();
        int n = Math.Max(1, amount);
        if (currentLife < n) return false;
        currentLife -= n;
        EnsureRecoveryCountdownIfNeeded();
        Save();
        return true;
    }

    /// <summary>Grants lives up to the maximum; a countdown in progress keeps its due time.</summary>
    public void AddLife(int amount)
    {
        InitializeIfNeeded();
        ApplyLifeRecoveryByElapsedTime();
        if (amount <= 0) return;
        // Summed in long: a huge grant fills the stock instead of wrapping round to a negative count.
        currentLife = (int)Math.Clamp((long)currentLife + amount, 0L, maxLife);
        if (currentLife < maxLife) EnsureRecoveryCountdownIfNeeded();
        else nextLifeRecoveryUnixSeconds = 0d;
        Save();
    }

    public void RestoreFullLife()
    {
        InitializeIfNeeded();
        nextLifeRecoveryUnixSeconds = 0d;
        currentLife = maxLife;
        Save();
    }

    public void SetLifeDirectly(int value)
    {
        InitializeIfNeeded();
        currentLife = Math.Clamp(value, 0, maxLife);
        if (currentLife < maxLife) EnsureRecoveryCountdownIfNeeded();
        else nextLifeRecoveryUnixSeconds = 0d;
        Save();
    }

    // Any use before the game manager's initialisation runs with this component's own limits.
    private void InitializeIfNeeded()
    {
        if (!isInitialized) Initialize(maxLife, recoverySecondsPerLife);
    }

    /// <summary>
    /// Counts the lives that came back since the due time: the one due at that time and one more per full
    /// recovery period after it. The due time moves on by whole periods, so the time already spent towards the
    /// following life is kept.
    /// </summary>
    private void ApplyLifeRecoveryByElapsedTime()
    {
        if (currentLife >= maxLife)
        {
            nextLifeRecoveryUnixSeconds = 0d;
            return;
        }
        EnsureRecoveryCountdownIfNeeded();
        double now = Now;
        if (nextLifeRecoveryUnixSeconds > now + recoverySecondsPerLife)
        {
            // Never due later than one period from now: a clock set back (or a damaged save) would otherwise
            // keep the lives away for years.
            nextLifeRecoveryUnixSeconds = now + recoverySecondsPerLife;
            Save();
            return;
        }
        if (now < nextLifeRecoveryUnixSeconds) return;

        float periods = (float)((now - nextLifeRecoveryUnixSeconds) / recoverySecondsPerLife);
        // Enough periods to refill every life fill them; counting further would overflow the int and, read as
        // a loss, leave the due time in the past for good, with no life ever coming back.
        int gained = periods >= maxLife ? maxLife : (int)MathF.Floor(periods) + 1;

        int old = currentLife;
        int updated = (int)Math.Clamp((long)currentLife + gained, 0L, maxLife);
        currentLife = updated;
        if (updated >= maxLife) nextLifeRecoveryUnixSeconds = 0d;
        else nextLifeRecoveryUnixSeconds += recoverySecondsPerLife * (updated - old);
        Save();
    }

    private void EnsureRecoveryCountdownIfNeeded()
    {
        if (currentLife >= maxLife) nextLifeRecoveryUnixSeconds = 0d;
        else if (nextLifeRecoveryUnixSeconds <= 0d) nextLifeRecoveryUnixSeconds = Now + recoverySecondsPerLife;
    }

    private void Save()
    {
        if (Store is not { } store) return;
        store.SetInt(PlayerLifePrefsKey, currentLife);
        store.SetString(NextLifeRecoveryUnixSecondsPrefsKey, nextLifeRecoveryUnixSeconds.ToString("F0", CultureInfo.InvariantCulture));
        store.Flush();
    }

    /// <summary>
    /// The stored due time; 0 (no countdown) when it is not a number of seconds, which restarts the countdown
    /// from now when lives are missing. "NaN" and "Infinity" parse as numbers but are not times: a due time at
    /// infinity would keep every life away for good.
    /// </summary>
    private static double ParseDueTime(string stored) =>
        double.TryParse(stored, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) && double.IsFinite(value)
            ? value
            : 0d;
}
