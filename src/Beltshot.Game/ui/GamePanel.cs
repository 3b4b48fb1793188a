using Beltshot.Game.Kernel;
using System.Globalization;
using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Tweening;
using Beltshot.Engine.UI;
using Beltshot.Game.Audio;
using Beltshot.Game.Session;
using Beltshot.Game.Play.Shooters;

namespace Beltshot.Game.UI;

/// <summary>
/// The heads-up display of play: the level, the pause button and, on the first level, a hand pointing at the
/// shooter at the front of the queue until the first tap sends one onto the belt. The hand never takes a touch.
/// </summary>
public sealed class GamePanel : BasePanel
{
    public UiText? currentText;
    public UiButton? pauseButton;
    public UiCanvasGroup? tutorialCanvasGroup;
    /// <summary>The tutorial's hint under the top bar; a toast shown meanwhile takes its place.</summary>
    public Node? tutorialHint;
    public int currentLevel = 1;
    public readonly UiEvent onPauseClicked = new();

    /// <summary>The hand of the tutorial and what it points at (the front shooter, seen through the camera).</summary>
    public UiRect? tutorialHand;
    public Camera? worldCamera;
    public FollowerQueue? queue;

    private string? shownText;

    protected override void Start()
    {
        RefreshUI();
        pauseButton?.OnClick.RemoveListener(OnPause);
        pauseButton?.OnClick.AddListener(OnPause);
    }

    protected override void OnDestroy()
    {
        pauseButton?.OnClick.RemoveListener(OnPause);
        tutorialHand?.Node.KillTweens();
        base.OnDestroy();
    }

    public void SetCurrentLevel(int level)
    {
        currentLevel = Math.Max(1, level);
        RefreshUI();
        SetTutorialVisible(currentLevel < 2);
    }

    /// <summary>Shows or hides the "Level N" pill (hidden while the coin pill stands in its place).</summary>
    public void SetTitleShown(bool shown) => currentText?.Node.Parent?.SetActive(shown);

    public void RefreshUI() => SetCurrentText(CountText.Level(Math.Max(1, currentLevel)));

    public void SetCurrentText(string text)
    {
        if (currentText is null || text == shownText) return;
        shownText = text;
        currentText.Text = text;
    }

    public override void Show()
    {
        base.Show();
        SetTutorialVisible(currentLevel < 2);
    }

    public bool IsTutorialVisible => tutorialCanvasGroup is { } t && t.Node.ActiveSelf && t.Alpha > 0.01f;

    public void SetTutorialVisible(bool visible)
    {
        if (tutorialCanvasGroup is null) return;
        tutorialCanvasGroup.Node.SetActive(visible);
        tutorialCanvasGroup.Alpha = visible ? 1f : 0f;
        tutorialCanvasGroup.Interactable = false;
        tutorialCanvasGroup.BlocksRaycasts = false;
        if (visible) PlaceHand();
    }

    public void HideTutorialIfVisible()
    {
        if (IsTutorialVisible) SetTutorialVisible(false);
    }

    protected override void LateUpdate()
    {
        if (!IsTutorialVisible) return;
        PlaceHand();
        // A toast takes the hint's place under the top bar; the hint steps aside while it shows.
        if (tutorialHint is { } hint)
        {
            bool clear = UI.ToastPanel is not { IsOpen: true };
            if (hint.ActiveSelf != clear) hint.SetActive(clear);
        }
    }

    // The hand's fingertip on the front shooter of the first column that may board.
    private void PlaceHand()
    {
        if (tutorialHand is null || worldCamera is not { IsDestroyed: false } camera || queue is not { IsDestroyed: false } q) return;
        Follower? front = null;
        IReadOnlyList<Follower?> queued = q.Followers;
        for (int i = 0; i < queued.Count; i++)
        {
            if (queued[i] is { IsDestroyed: false, State: FollowerState.IN_QUEUE, canTapToConveyorFromQueue: true } f)
            {
                front = f;
                break;
            }
        }
        if (front is null || tutorialHand.LayoutFrame == 0) return;
        Vector3 screen = camera.WorldToScreenPoint(front.Node.Position + new Vector3(0f, 0.4f, 0f));
        if (screen.Z <= 0f) return;
        tutorialHand.ScreenPosition = new Vector2(screen.X, screen.Y);
    }

    private void OnPause()
    {
        Click();
        Game.ShowSettingsPopup();
        onPauseClicked.Invoke();
    }

    /// <summary>The level in a pill at the top, the pause button at the top right and the tutorial's hand and hint.</summary>
    public static GamePanel Build(Node canvas, UiTheme theme)
    {
        UiCanvasGroup group = Ui.Group(canvas, "GamePanel");
        group.SetVisible(false);
        UiRect safe = Ui.Rect(group.Node, "Safe");
        safe.Node.AddComponent<SafeArea>();

        UiImage pill = Ui.Image(safe.Node, "LevelPill", theme.BarFace, 999f)
            .At(UiRect.Anchor.Top, new Vector2(0f, 40f), new Vector2(380f, 120f), new Vector2(0.5f, 0f));
        pill.RaycastTarget = false;
        UiText level = Ui.Label(pill.Node, "Level", "Level 1", 64f).Fill(24f, 6f, 24f, 6f);
        level.TabularDigits = true;
        UiButton pause = Ui.IconButton(safe.Node, "PauseButton", UiIcon.Pause, theme.Secondary, theme.SecondaryDepth)
            .At(UiRect.Anchor.TopRight, new Vector2(-40f, 30f), theme.RoundButton, new Vector2(1f, 0f));

        UiCanvasGroup tutorial = Ui.Group(group.Node, "Tutorial");
        tutorial.Interactable = false;
        tutorial.BlocksRaycasts = false;
        UiImage hint = Ui.Image(tutorial.Node, "Hint", theme.BarFace, 40f)
            .At(UiRect.Anchor.Top, new Vector2(0f, 180f), new Vector2(820f, 92f), new Vector2(0.5f, 0f));
        hint.RaycastTarget = false;
        Ui.Label(hint.Node, "Text", "Tap a shooter to send it round the belt", 42f).Fill(30f, 6f, 30f, 6f);
        // The hand's pivot is its fingertip, so placing the pivot on the shooter points at it.
        UiRect handRoot = Ui.Rect(tutorial.Node, "HandRoot").At(UiRect.Anchor.TopLeft, new Vector2(540f, 1500f), new Vector2(170f, 170f), new Vector2(0.3f, 0.05f));
        UiImage hand = Ui.Icon(handRoot.Node, "Hand", UiIcon.Hand, Color.White);
        hand.ShadowBlur = 14f;
        hand.ShadowOffset = new Vector2(0f, 8f);
        hand.ShadowColor = new Color(0f, 0f, 0f, 0.3f);

        GamePanel panel = group.Node.AddComponent<GamePanel>();
        panel.canvasGroup = group;
        panel.currentText = level;
        panel.pauseButton = pause;
        panel.tutorialCanvasGroup = tutorial;
        panel.tutorialHand = handRoot;
        panel.tutorialHint = hint.Node;
        // A gentle tap of the hand, for as long as the scene lives.
        hand.Node.TweenLocalPosition(new Vector3(0f, 26f, 0f), 0.45f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo).SetUnscaled();
        return panel;
    }
}
