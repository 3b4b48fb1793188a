using Beltshot.Engine.Scenes;
using Beltshot.Game.Play.Boosters;
using Beltshot.Game.Session;
using Beltshot.Game.Commerce.Payments;
using Beltshot.Game.UI.Payments;

namespace Beltshot.Game.UI;

/// <summary>
/// Holds every panel and popup and combines their shows and hides into the game's screens (home, play, level
/// complete, out of space); the rest pass straight through to one popup. Every operation skips a panel that is
/// not set. The game manager asks for its screens through it (<see cref="ISessionScreens"/>), and the coin and
/// life counts follow the game manager's changes while it is enabled.
/// </summary>
public sealed class UIManager : Behaviour, ISessionScreens
{
    /// <summary>The session whose counts the resource bar shows; handed by the interface builder.</summary>
    public GameManager? game;

    public HomePanel? homePanel;
    public GamePanel? gamePanel;
    public BoosterPanel? boosterPanel;
    public ResourcePanel? resourcePanel;
    public LevelCompletePanel? levelCompletePanel;
    public OutOfSpacePopup? outOfSpacePopup;
    public RefillLifePopup? refillLifePopup;
    public MoreBoosterPopup? moreBoosterPopup;
    public SettingPopup? settingPopup;
    public OnlyLifePopup? onlyLifePopup;
    public LostLifePopup? lostLifePopup;
    public BoosterIntroPopup? boosterIntroPopup;
    public ShopPanel? shopPanel;
    public ToastPanel? toastPanel;

    public HomePanel? HomePanel => homePanel;
    public GamePanel? GamePanel => gamePanel;
    public BoosterPanel? BoosterPanel => boosterPanel;
    public ResourcePanel? ResourcePanel => resourcePanel;
    public LevelCompletePanel? LevelCompletePanel => levelCompletePanel;
    public OutOfSpacePopup? OutOfSpacePopup => outOfSpacePopup;
    public RefillLifePopup? RefillLifePopup => refillLifePopup;
    public MoreBoosterPopup? MoreBoosterPopup => moreBoosterPopup;
    public SettingPopup? SettingPopup => settingPopup;
    public OnlyLifePopup? OnlyLifePopup => onlyLifePopup;
    public LostLifePopup? LostLifePopup => lostLifePopup;
    public BoosterIntroPopup? BoosterIntroPopup => boosterIntroPopup;
    public ShopPanel? ShopPanel => shopPanel;
    public ToastPanel? ToastPanel => toastPanel;

    /// <summary>The deposit panel's face on the payment canvas, once the payment faces are built (<see cref="UsePaymentFaces"/>).</summary>
    public DepositInfoPanel? DepositPanel { get; private set; }

    /// <summary>The payment panels over the interface, handed with their faces; none in a scene without the store.</summary>
    public DepositInfoUI? Deposit { get; private set; }

    public CreditCardUI? CardPanel { get; private set; }

    public WebPayCanvas? PaymentPage { get; private set; }

    /// <summary>
    /// Takes the payment panels and their faces, built over the interface after it (the store's set-up hands them):
    /// Esc is theirs while one is open, and waits for the deposit panel's bounce.
    /// </summary>
    public void UsePaymentFaces(PaymentInterface.Faces faces, DepositInfoUI deposit, CreditCardUI cards)
    {
        ArgumentNullException.ThrowIfNull(faces);
        ArgumentNullException.ThrowIfNull(deposit);
        ArgumentNullException.ThrowIfNull(cards);
        DepositPanel = faces.Deposit;
        PaymentPage = faces.WebPage;
        Deposit = deposit;
        CardPanel = cards;
    }

    public bool IsSettingPopupOpen => settingPopup is { IsOpen: true };

    public bool IsShopPanelVisible => shopPanel is { IsVisible: true };

    public bool IsLevelHeldByPopup =>
        settingPopup is { IsOpen: true } || lostLifePopup is { IsOpen: true } || onlyLifePopup is { IsOpen: true }
        || refillLifePopup is { IsOpen: true } || moreBoosterPopup is { IsOpen: true } || boosterIntroPopup is { IsOpen: true };

    protected override void OnEnable()
    {
        Game.CoinsChanged += RefreshResourceStatus;
        Game.LivesChanged += RefreshResourceStatus;
    }

    protected override void OnDisable()
    {
        Game.CoinsChanged -= RefreshResourceStatus;
        Game.LivesChanged -= RefreshResourceStatus;
    }

    private GameManager Game => game ?? throw new InvalidOperationException("UIManager: no game manager was handed to the interface.");

    private void RefreshResourceStatus() => UpdateResourceStatus(Game.GetPlayerCoins(), Game.GetCurrentLife());

    /// <summary>Hides every panel and popup but the toast.</summary>
    public void HideAllPanels()
    {
        homePanel?.Hide();
        gamePanel?.Hide();
        boosterPanel?.Hide();
        resourcePanel?.Hide();
        levelCompletePanel?.Hide();
        outOfSpacePopup?.Hide();
        refillLifePopup?.Hide();
        moreBoosterPopup?.Hide();
        settingPopup?.Hide();
        onlyLifePopup?.Hide();
        lostLifePopup?.Hide();
        boosterIntroPopup?.Hide();
        shopPanel?.Hide();
    }

    public void ShowHomePanel()
    {
        HideAllPanels();
        homePanel?.Show();
        if (resourcePanel is not null)
        {
            // Refreshed before Show so that the panel does not appear with old coin and life
            // values.
            resourcePanel.RefreshStatusFromGameManager();
            resourcePanel.Show();
        }
    }

    /// <summary>
    /// The play screen. Coming from home, the home screen and the resource bar fade out first and the level's title
    /// and boosters fade in after them, so the two screens never show on top of each other.
    /// </summary>
    public void ShowGamePanel()
    {
        HideAllPanels();
        resourcePanel?.Hide();
        float wait = MathF.Max(homePanel?.FadeOutLeft ?? 0f, resourcePanel?.FadeOutLeft ?? 0f);
        gamePanel?.ShowAfter(wait);
        if (boosterPanel is not null)
        {
            boosterPanel.RefreshBoosterButtons();
            boosterPanel.ShowAfter(wait);
        }
    }

    public void ShowLevelCompletePanel()
    {
        HideAllPanels();
        if (levelCompletePanel is not null)
        {
            // The reward is refreshed on each showing, as the same panel serves every completed
            // level.
            levelCompletePanel.RefreshRewardDisplay();
            levelCompletePanel.Show();
        }
    }

    public void HideLevelCompletePanel() => levelCompletePanel?.Hide();

    public void ShowOutOfSpacePopup()
    {
        HideAllPanels();
        outOfSpacePopup?.Show();
    }

    public void HideOutOfSpacePopup() => outOfSpacePopup?.Hide();

    public void ShowRefillLifePopup() => refillLifePopup?.Show();

    public void HideRefillLifePopup() => refillLifePopup?.Hide();

    public void ShowMoreBoosterPopup(BoosterType boosterType)
    {
        if (resourcePanel is not null)
        {
            resourcePanel.RefreshStatusFromGameManager();
            resourcePanel.Show(ResourcePanelDisplayMode.CoinOnly);
            // The coin pill takes the top bar's place while the offer is up; the level's title would sit under it.
            gamePanel?.SetTitleShown(false);
        }
        moreBoosterPopup?.Show(boosterType);
    }

    public void HideMoreBoosterPopup()
    {
        moreBoosterPopup?.Hide();
        resourcePanel?.Hide();
        gamePanel?.SetTitleShown(true);
    }

    public void ShowSettingPopup(SettingPopupMode mode) => settingPopup?.Show(mode);

    public void HideSettingPopup() => settingPopup?.Hide();

    /// <summary>
    /// Opens the shop over the current screen. The resource panel gets fresh values but is not
    /// shown or hidden here, so its visibility stays as the caller left it.
    /// </summary>
    public void ShowShopPanel()
    {
        resourcePanel?.RefreshStatusFromGameManager();
        shopPanel?.Show();
    }

    // One of the design's screen operations; the shop closes itself, so nothing calls it yet.
    public void HideShopPanel() => shopPanel?.Hide();

    public void ShowOnlyLifePopup() => onlyLifePopup?.Show();

    public void HideOnlyLifePopup() => onlyLifePopup?.Hide();

    public void ShowLostLifePopup(LostLifePopupMode mode) => lostLifePopup?.Show(mode);

    public void HideLostLifePopup() => lostLifePopup?.Hide();

    public void ShowBoosterIntroPopup(BoosterType type, int stock) => boosterIntroPopup?.Show(type, stock);

    public void HideBoosterIntroPopup() => boosterIntroPopup?.Hide();

    /// <summary>Shows the level on the home and game panels (at least 1); the tutorial is on for level 1 only.</summary>
    public void UpdateCurrentLevel(int level)
    {
        // Clamps before either panel sees the value: 0 or -3 becomes 1, which also turns the
        // tutorial on, while 2 is kept and turns it off.
        level = Math.Max(1, level);
        if (homePanel is not null)
        {
            // The level is assigned before RefreshUI so that the refresh runs with the new value
            // in place.
            homePanel.currentLevel = level;
            homePanel.RefreshUI();
        }
        if (gamePanel is not null)
        {
            gamePanel.currentLevel = level;
            gamePanel.RefreshUI();
            gamePanel.SetTutorialVisible(level < 2);
        }
    }

    /// <summary>
    /// Pushes given values straight to the panel, unlike the Show methods, which have the panel
    /// fetch its own; it does not change whether the panel is visible.
    /// </summary>
    public void UpdateResourceStatus(int coin, int life)
    {
        if (resourcePanel is null) return;
        resourcePanel.SetCoin(coin);
        resourcePanel.SetLife(life);
    }

    public bool TryPlayCoinFly(int amount, Action? onComplete)
    {
        if (resourcePanel is not { IsDestroyed: false } bar) return false;
        bar.PlayCoinFlyAnimationAndAddCoins(amount, onComplete);
        return true;
    }

    public void ShowToast(string? message, float visibleDuration) => toastPanel?.ShowToast(message, visibleDuration);

    public void ShowToast(string? message) => toastPanel?.ShowToast(message);
}
