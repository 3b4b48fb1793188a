using Beltshot.Engine.Input;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Play.Board;
using Beltshot.Game.Session;
using Beltshot.Game.Kernel;

namespace Beltshot.Game.Play.Boosters;

/// <summary>
/// Keeps the stock of each booster in the key-value store, decides which boosters are unlocked at the current
/// level, spends a booster and switches the booster state, and tells the buttons and the board what happened.
/// The board manager reacts to the events: it shuffles the queue, or starts and stops the fever waves.
/// </summary>
/// <remarks>
/// It reads the tuning through the game manager while it wakes (for the first-time gift), so the scene must
/// create the game manager first.
/// </remarks>
public sealed partial class BoosterManager : Behaviour
{
    public const string BoosterPrefKeyPrefix = "booster_amount_";
    public const string FirstTimeBoosterRewardClaimedPrefKey = "first_time_booster_reward_claimed";
    public const string MagnetUseToastMessage = "You can select any shooter in the queue.";
    public const float MagnetUseToastDuration = 2.0f;
    public const string FeverNoWaitingSlotsToastMessage = "No shooters in waiting slots";

    /// <summary>Starting stock for a booster with nothing stored; a later entry of the same booster wins.</summary>
    public List<BoosterInventoryEntry> defaultBoosterData =
    [
        new(BoosterType.Magnet, 0),
        new(BoosterType.Shuffle, 0),
        new(BoosterType.Fever, 0),
    ];

    /// <summary>Registers every booster button below the manager (inactive ones too) at the first frame.</summary>
    public bool autoFindBoosterButtons = true;

    /// <summary>The registered buttons; each is refreshed whenever a stock changes.</summary>
    public List<IBoosterButton> boosterButtons = [];

    /// <summary>Play-testing: <see cref="magnetShortcutKey"/> uses a Magnet.</summary>
    public bool enableKeyboardMagnetShortcut = true;

    public Key magnetShortcutKey = Key.M;

    internal readonly Dictionary<BoosterType, int> boosterAmounts = [];

    private readonly List<IBoosterButton> foundButtons = [];
    private BoosterState currentBoosterState = BoosterState.None_Booster;

    // Set when another booster manager was registered first; this one only waits for its node to go.
    private bool isDuplicate;

    public static BoosterManager? Instance => SceneInstance<BoosterManager>.Current;

    public BoosterState CurrentBoosterState => currentBoosterState;

    /// <summary>After the board manager's own shortcuts.</summary>
    public override int UpdateOrder => 21;

    /// <summary>A stock changed (booster, new stock); also once per booster when the stock is loaded.</summary>
    public event Action<BoosterType, int>? OnBoosterAmountChanged;

    /// <summary>A booster was spent and its state entered.</summary>
    public event Action<BoosterType>? OnBoosterUsed;

    /// <summary>Raised after every change of <see cref="CurrentBoosterState"/>, never for a "change" to the current state.</summary>
    public event Action<BoosterState>? OnBoosterStateChanged;

    protected override void Awake()
    {
        if (!SceneInstance<BoosterManager>.TryRegister(this))
        {
            isDuplicate = true;
            Node.Destroy();
            return;
        }
        // The state is never carried over from an earlier manager; only the stock is stored.
        if (currentBoosterState != BoosterState.None_Booster) SetBoosterState(BoosterState.None_Booster);
        LoadBoosterAmounts();
        GrantFirstTimeBoosterRewardIfNeeded();
        RefreshAllButtons();
    }

    protected override void Start()
    {
        if (isDuplicate || !autoFindBoosterButtons) return;
        foundButtons.Clear();
        Node.GetComponentsInChildren(foundButtons, includeInactive: true);
        for (int i = 0; i < foundButtons.Count; i++) RegisterBoosterButton(foundButtons[i]);
        foundButtons.Clear();
    }

    protected override void Update()
    {
        if (isDuplicate) return;
        HandleMagnetShortcutTest();
    }

    protected override void OnDestroy() => SceneInstance<BoosterManager>.Unregister(this);

    // ---- spending ----------------------------------------------------------------------------------------

    /// <summary>
    /// Spends one booster and enters its state; false, with nothing spent, when it is locked, out of stock, already
    /// in effect (a Magnet during a Magnet, a Fever during fever), or a Fever with no parked shooter to fire. The current state is not looked at: a booster used while another
    /// is in effect replaces it.
    /// </summary>
    public bool UseBooster(BoosterType type)
    {
        if (!IsBoosterUnlocked(type)) return false;
        int stock = GetBoosterAmount(type);
        if (stock <= 0) return false;
        // A second tap while the booster is still in effect would spend one more and change nothing.
        if (IsAlreadyInEffect(type)) return false;
        // A Fever needs someone to fire: without a parked shooter nothing is spent.
        if (type == BoosterType.Fever && ResolveBoardManager()?.HasAnyWaitingFollowerForFever() != true)
        {
            ShowFeverNoWaitingSlotsToast();
            return false;
        }

        SetBoosterAmount(type, stock - 1);
        ActivateBoosterState(type);
        OnBoosterUsed?.Invoke(type);
        Log?.Info("Booster used: " + type, this);
        if (type == BoosterType.Magnet) ShowMagnetUseToast();
        return true;
    }

    /// <summary>Magnet or Fever whose state is the one in effect now (a Shuffle is over as soon as it is used).</summary>
    public bool IsAlreadyInEffect(BoosterType type) =>
        (type == BoosterType.Magnet && currentBoosterState == BoosterState.In_Magnet)
        || (type == BoosterType.Fever && currentBoosterState == BoosterState.In_Fever);

    public void ActivateBoosterState(BoosterType type) => SetBoosterState(type switch
    {
        BoosterType.Fever => BoosterState.In_Fever,
        BoosterType.Shuffle => BoosterState.In_Shuffle,
        BoosterType.Magnet => BoosterState.In_Magnet,
        _ => BoosterState.None_Booster,
    });

    public void SetBoosterState(BoosterState state)
    {
        if (state == currentBoosterState) return;
        currentBoosterState = state;
        OnBoosterStateChanged?.Invoke(state);
    }

    public bool IsStateActive(BoosterState state) => currentBoosterState == state;

    public void ClearBoosterState() => SetBoosterState(BoosterState.None_Booster);

    /// <summary>
    /// Starts fever without spending a Fever: only when no booster is in effect and some shooter is parked on a
    /// waiting slot; otherwise false (with the toast when nobody is parked).
    /// </summary>
    public bool TryEnterFeverWithoutConsuming()
    {
        if (currentBoosterState != BoosterState.None_Booster) return false;
        if (ResolveBoardManager() is { } board && board.HasAnyWaitingFollowerForFever())
        {
            SetBoosterState(BoosterState.In_Fever);
            return true;
        }
        ShowFeverNoWaitingSlotsToast();
        return false;
    }

    // ---- play-testing shortcut ---------------------------------------------------------------------------

    private void HandleMagnetShortcutTest()
    {
        if (!enableKeyboardMagnetShortcut || currentBoosterState != BoosterState.None_Booster) return;
        // Like the Magnet button, the key acts only while a level is played.
        if (ResolveGameManager() is { } game && game.FlowState != GameFlowState.IN_GAME) return;
        if (Scene is { } scene && scene.Input.GetKeyDown(magnetShortcutKey)) UseBooster(BoosterType.Magnet);
    }

    // ---- toasts (also written to the log, for headless runs) ---------------------------------------------

    private void ShowMagnetUseToast()
    {
        Log?.Info(MagnetUseToastMessage, this);
        if (ResolveGameManager()?.screens is UI.UIManager { IsDestroyed: false } ui) ui.ShowToast(MagnetUseToastMessage, MagnetUseToastDuration);
    }

    private void ShowFeverNoWaitingSlotsToast()
    {
        Log?.Info(FeverNoWaitingSlotsToastMessage, this);
        if (ResolveGameManager()?.screens is UI.UIManager { IsDestroyed: false } ui) ui.ShowToast(FeverNoWaitingSlotsToastMessage);
    }

    // ---- collaborators -----------------------------------------------------------------------------------

    private GameManager? ResolveGameManager() => SceneInstance<GameManager>.Of(Scene);

    private BoardManager? ResolveBoardManager() => SceneInstance<BoardManager>.Of(Scene);

    private Logger? Log => Scene?.Log ?? Engine.Scenes.Scene.Current?.Log;
}
