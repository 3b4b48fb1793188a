using System.Globalization;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Commerce.Payments;
using Beltshot.Game.Kernel;

namespace Beltshot.Game.Commerce.Store;

/// <summary>
/// The purchase bridge: a shop press becomes a <see cref="Purchase"/> for the deposit panel, and a paid order
/// becomes the product it paid for (<see cref="IapPurchaseGrants.Grant"/>, handed the order's purchase). The product table is keyed by the configuration's own ids, so each product
/// is charged its own price; an id it does not hold fails before anything is charged. A paid order is granted
/// once: the journal marks it credited in the same flush that saves the grant, and a second success for it
/// grants nothing. There is no app-store billing: the store operations have fixed, inert answers.
/// </summary>
public sealed class IAPManager : Behaviour
{
    // The design's product ids of the store purchases that have no product here; only BuyNonConsumable and BuySubscription name them.
    public const string ProductIdConsumable = "consumable";
    public const string ProductIdNonConsumable = "nonconsumable";
    public const string ProductIdSubscription = "subscription";
    public const string ChargeFailedToast = "Charge Failed";
    public const float ChargeFailedToastSeconds = 2f;

    /// <summary>What each coin pack is charged, in pack order, in US dollars.</summary>
    public static readonly double[] CoinPackPrices = [5, 10, 20, 50, 100, 200, 500];

    /// <summary>Remove-ads and the bundle at the prices the shop shows for them.</summary>
    public const double RemoveAdsPrice = 2.99;
    public const double BundlePrice = 4.99;
    public const int FirstCatalogueIndex = 100;

    public IAPProductConfig? iapProductConfig;

    /// <summary>The payment layer whose outcomes the bridge hears (handed over by the store's setup).</summary>
    public FunctionDefine define = null!;

    /// <summary>The deposit panel a purchase opens.</summary>
    public DepositInfoUI deposit = null!;

    /// <summary>What a paid order grants.</summary>
    public IapPurchaseGrants grants = null!;

    /// <summary>Shows a toast (text, seconds); the interface's toast panel when it exists, else only the log.</summary>
    public Action<string, float>? showToast;

    private static readonly Action<string, OrderState> DoNothing = static (_, _) => { };

    private Action<string, OrderState> purchaserCallback = DoNothing;
    private Dictionary<string, CustomProductData>? productTable;
    private IAPProductConfig? tableConfig;
    private FunctionDefine? subscribedTo;
    private bool isDuplicate;

    /// <summary>The design's face of the scene's bridge; game code is handed the bridge instead.</summary>
    public static IAPManager? Instance => SceneInstance<IAPManager>.Current;

    // Never raised: there is no store to initialise or restore from. The shop listens all the same.
    private static Action? initializeSucceeded;
    private static Action? restoreCompleted;
    private static Action? restoreFailed;

    public static event Action? InitializeSucceeded { add => initializeSucceeded += value; remove => initializeSucceeded -= value; }
    public static event Action? RestoreCompleted { add => restoreCompleted += value; remove => restoreCompleted -= value; }
    public static event Action? RestoreFailed { add => restoreFailed += value; remove => restoreFailed -= value; }

    public IAPProductConfig? ProductConfig => iapProductConfig;

    /// <summary>The product table of the configuration in use: the seven packs, remove-ads and the bundle.</summary>
    // The design's table; the bridge reads its own rows, so only tests read it here.
    public IReadOnlyDictionary<string, CustomProductData> ProductDataDict => Table();

    protected override void Awake()
    {
        // Two bridges would both grant one payment: a second one goes.
        if (!SceneInstance<IAPManager>.TryRegister(this))
        {
            isDuplicate = true;
            Node.Destroy();
        }
    }

    protected override void Start()
    {
        if (isDuplicate) return;
        Subscribe();
    }

    protected override void OnDestroy()
    {
        if (isDuplicate) return;
        if (subscribedTo is { } layer)
        {
            layer.OrderPaid -= OnChargeSuccess;
            layer.OrderFailed -= OnChargeFailed;
        }
        SceneInstance<IAPManager>.Unregister(this);
    }

    // The design's buy operation per product: nothing calls them (the shop buys by id), they stay as its named faces.
    public void BuyCoins2000(Action<string, OrderState>? callback) => BuyConfiguredProduct(iapProductConfig?.coins2000ProductId, callback);
    public void BuyCoins5000(Action<string, OrderState>? callback) => BuyConfiguredProduct(iapProductConfig?.coins5000ProductId, callback);
    public void BuyCoins10000(Action<string, OrderState>? callback) => BuyConfiguredProduct(iapProductConfig?.coins10000ProductId, callback);
    public void BuyCoins25000(Action<string, OrderState>? callback) => BuyConfiguredProduct(iapProductConfig?.coins25000ProductId, callback);
    public void BuyCoins50000(Action<string, OrderState>? callback) => BuyConfiguredProduct(iapProductConfig?.coins50000ProductId, callback);
    public void BuyCoins60000(Action<string, OrderState>? callback) => BuyConfiguredProduct(iapProductConfig?.coins60000ProductId, callback);
    public void BuyCoins70000(Action<string, OrderState>? callback) => BuyConfiguredProduct(iapProductConfig?.coins70000ProductId, callback);
    public void BuyRemoveAds(Action<string, OrderState>? callback) => BuyConfiguredProduct(iapProductConfig?.removeAdsProductId, callback);
    public void BuyRemoveAdsBoosterBundle(Action<string, OrderState>? callback) =>
        BuyConfiguredProduct(iapProductConfig?.removeAdsBoosterBundleProductId, callback);

    public void BuyProductById(string? productId, Action<string, OrderState>? callback) => BuyConfiguredProduct(productId, callback);

    // The design's store purchases of a kind this game does not sell: nothing calls them, and the catalogue refuses them.
    public void BuyNonConsumable() => BuyConfiguredProduct(ProductIdNonConsumable, null);

    public void BuySubscription() => BuyConfiguredProduct(ProductIdSubscription, null);

    /// <summary>The entry point of every purchase.</summary>
    public void BuyConfiguredProduct(string? productId, Action<string, OrderState>? callback)
    {
        purchaserCallback = callback ?? DoNothing;
        if (string.IsNullOrWhiteSpace(productId))
        {
            Scene?.Log.Warning("IAPManager: product id trống.", this);
            purchaserCallback("", OrderState.Refused);
            return;
        }
        if (!Table().ContainsKey(productId))
        {
            Scene?.Log.Warning($"IAPManager: no product \"{productId}\" in the catalogue; nothing is charged.", this);
            purchaserCallback(productId, OrderState.Refused);
            return;
        }
        BuyProductID(productId);
    }

    /// <summary>Builds the purchase record of a product in the table and opens the deposit panel with it.</summary>
    public void BuyProductID(string productId)
    {
        Scene?.Log.Info($"IAPManager: {productId} is paid through the deposit panel (this game has no app-store billing).", this);
        if (BuildPurchase(productId) is { } purchase) deposit.Show(purchase);
    }

    /// <summary>The purchase of a product in the table: its id, catalogue index, price and coins.</summary>
    public Purchase? BuildPurchase(string productId) =>
        Table().TryGetValue(productId, out CustomProductData? row) ? new Purchase(row.productId, row.index, row.amonut, row.count) : null;

    /// <summary>
    /// A paid order: granted here, with its own purchase, whoever bought it (the buyer may be gone: a restart, a later
    /// purchase), so money taken always reaches the player; then the buyer's callback hears it. An order the journal
    /// has credited grants nothing more.
    /// </summary>
    public void OnChargeSuccess(Order order)
    {
        Scene?.Log.Info("IAPManager OnChargeSuccess productId: " + order.Purchase.ProductId, this);
        if (order.OrderNo is { } orderNo && define.Journal.IsCredited(orderNo))
        {
            Scene?.Log.Warning($"IAPManager: order {orderNo} was granted already; nothing more is granted.", this);
            return;
        }
        grants.Grant(order.Purchase, order.OrderNo);
        purchaserCallback(order.Purchase.ProductId, OrderState.Paid);
    }

    public void OnChargeFailed(Order order)
    {
        Scene?.Log.Info("IAPManager OnChargeFail productId: " + order.Purchase.ProductId, this);
        if (showToast is not null) showToast(ChargeFailedToast, ChargeFailedToastSeconds);
        else Scene?.Log.Info($"IAPManager: toast \"{ChargeFailedToast}\"", this);
    }

    // The design's store operations with their fixed, inert answers (there is no app store): nothing calls InitializePurchasing.
    public void InitializePurchasing()
    {
    }

    public bool IsInitialized() => false;

    public string GetLocalizedPriceString(string iapID) => "—";

    public const string RestoreUnavailableAnswer = "Purchases are not set up here, so there is nothing to restore";
    public const string NothingToRestoreAnswer = "Every purchase is already credited: nothing to restore";

    /// <summary>What restore says when it asks about <paramref name="orders"/> purchases not yet settled.</summary>
    public static string RestoreCheckingAnswer(int orders) => orders == 1
        ? "Checking 1 unfinished purchase with the payment server"
        : string.Create(CultureInfo.InvariantCulture, $"Checking {orders} unfinished purchases with the payment server");

    /// <summary>
    /// There is no store to restore from: every purchase is an order with the payment server, kept in the order
    /// journal. Restore asks the server again about each one not yet settled (one found paid is credited as any
    /// other) and gives the player's answer: what it is checking, or why there is nothing to do.
    /// </summary>
    public string RestorePurchases()
    {
        if (!define.Settings.IsBackEndConfigured) return RestoreUnavailableAnswer;
        int open = define.Journal.Unsettled().Count;
        if (open == 0) return NothingToRestoreAnswer;
        define.OnReturnToGame();
        return RestoreCheckingAnswer(open);
    }

    /// <summary>Listens to the payment layer's outcomes; called at start.</summary>
    public void Subscribe()
    {
        if (ReferenceEquals(define, subscribedTo)) return;
        define.OrderPaid += OnChargeSuccess;
        define.OrderFailed += OnChargeFailed;
        subscribedTo = define;
    }

    private Dictionary<string, CustomProductData> Table()
    {
        if (productTable is not null && ReferenceEquals(tableConfig, iapProductConfig)) return productTable;
        tableConfig = iapProductConfig;
        productTable = BuildTable(iapProductConfig);
        return productTable;
    }

    /// <summary>The table of a configuration, keyed by its ids; an id given twice keeps its first row.</summary>
    public static Dictionary<string, CustomProductData> BuildTable(IAPProductConfig? config)
    {
        var table = new Dictionary<string, CustomProductData>(StringComparer.Ordinal);
        if (config is null) return table;
        string[] packs = config.CoinPackIds();
        for (int i = 0; i < packs.Length; i++)
            Add(table, packs[i], CoinPackPrices[i], IAPProductConfig.CoinPackAmounts[i], FirstCatalogueIndex + i);
        Add(table, config.removeAdsProductId, RemoveAdsPrice, 0, FirstCatalogueIndex + packs.Length);
        Add(table, config.removeAdsBoosterBundleProductId, BundlePrice, Math.Max(0, config.bundleCoinAmount), FirstCatalogueIndex + packs.Length + 1);
        return table;
    }

    private static void Add(Dictionary<string, CustomProductData> table, string id, double price, int count, int index)
    {
        if (string.IsNullOrWhiteSpace(id)) return;
        table.TryAdd(id, new CustomProductData { productId = id, amonut = price, count = count, index = index });
    }
}
