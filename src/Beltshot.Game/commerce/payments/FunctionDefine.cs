using Beltshot.Engine.Scenes;
using Beltshot.Game.Commerce.Wire;

namespace Beltshot.Game.Commerce.Payments;

/// <summary>
/// The payment layer's settings holder and its outward face: the settings every payment part reads, the
/// payment user id, the payment clock, the order journal, and the two notifications through which the outcome
/// of a payment reaches the game. The host hands the settings in before the scene wakes; without them the
/// deposit panel says payments are not set up.
/// </summary>
public sealed class FunctionDefine : SceneSingleton<FunctionDefine>
{
    public const string UserIdKey = "Wobblecrest_UserId";
    public const int FirstUserId = 10000;
    public const int UserIdLimit = 50000;

    public static readonly string[] permissionStr = ["android.permission.READ_PHONE_STATE", "android.permission.ACCESS_NETWORK_STATE"];

    public int userId;

    /// <summary>The Unix time the payment clock starts from; the machine's clock unless a test sets its own.</summary>
    public Func<DateTimeOffset> utcNow = static () => DateTimeOffset.UtcNow;

    /// <summary>The pay-center client (handed over by the store's setup).</summary>
    public PayCenterHttpManager payCenter = null!;

    /// <summary>The waiting indicator the requests cover themselves with.</summary>
    public WaittingUI waiting = null!;

    public PaymentSettings Settings { get; set; } = new();

    public ServerTimeTool Clock { get; private set; } = new(static () => 0);

    public OrderJournal Journal { get; private set; } = null!;

    /// <summary>The order queries of charges and of the journal's unsettled orders.</summary>
    public PayCenterOrders Orders { get; private set; } = null!;

    /// <summary>The platform back end: its pipeline (when set up), its charge launch and the web page's commit.</summary>
    public PlatformCharges Platform { get; private set; } = null!;

    /// <summary>Raised once when an order is confirmed paid (this run's, or one of the journal's paid but not yet granted).</summary>
    public event Action<Order>? OrderPaid;

    /// <summary>Raised when a started order is reported failed by the server.</summary>
    public event Action<Order>? OrderFailed;

    /// <summary>What the player should be told about a payment that is neither paid nor failed yet ("being checked").</summary>
    public event Action<string>? PaymentNotice;

    /// <summary>Seconds of real time since the scene began: the clock every payment timer runs on.</summary>
    public double RealTime => Scene?.Time.RealtimeSinceStartup ?? 0;

    protected override void AwakeRegistered()
    {
        Scene scene = Scene!;
        foreach (string permission in permissionStr)
            if (!scene.Services.Platform.HasPermission(permission)) scene.Services.Platform.RequestPermission(permission);

        Clock = new ServerTimeTool(() => scene.Time.RealtimeSinceStartup);
        Clock.Set(utcNow().ToUnixTimeSeconds());

        userId = scene.Services.Store.GetInt(UserIdKey);
        if (userId == 0)
        {
            userId = RandomCenter.GetIntRange(FirstUserId, UserIdLimit);
            scene.Services.Store.SetInt(UserIdKey, userId);
            // Flushed now: a user id lost to a crash would leave this player's paid orders under an id no one has.
            scene.Services.Store.Flush();
        }

        Journal = new OrderJournal(scene.Services.Store, scene.Log);
        Journal.ForgetUnlaunched();
        Orders = new PayCenterOrders(this);
        Platform = new PlatformCharges(this, scene);
        scene.Log.Info(Settings.IsBackEndConfigured
            ? "FunctionDefine: payments " + Settings
            : "FunctionDefine: payments are not set up; the deposit panel says so.", this);
    }

    protected override void Start()
    {
        if (IsDuplicate) return;
        // A frame later, so that whoever listens to the notifications has subscribed first.
        Invoke("CheckUnsettledOrders", 0.05f, () => Orders.CheckUnsettled(), unscaled: true);
    }

    /// <summary>The player is back in the game (the payment page or the browser closed, the window came back): ask the server again about every order not yet final.</summary>
    public void OnReturnToGame() => Orders.CheckUnsettled();

    public void OnOrderPaid(Order order) => OrderPaid?.Invoke(order);

    public void OnOrderFailed(Order order)
    {
        Scene?.Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "OnChargeFailed commondity id = {0}", order.Purchase.CatalogueIndex), this);
        OrderFailed?.Invoke(order);
    }

    public void NotifyPlayer(string text)
    {
        HelperFuncs.ShowNotification(Scene?.Log, text);
        PaymentNotice?.Invoke(text);
    }
}
