using System.Numerics;
using Beltshot.Engine.Input;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Flow;

namespace Beltshot.Game.Setup;

/// <summary>
/// Plays level after level until the home screen and the popups exist: it starts the saved level, moves on
/// after a win (the reward is paid on the way) and restarts a lost level, each after a short pause in which a
/// banner says what happened. A level needs a life: with none left it waits for one to come back, or for
/// key A, which takes the advert's free life.
/// </summary>
public sealed class LevelFlowStandIn : Behaviour
{
    public const float WinPauseSeconds = 1.4f;
    public const float LossPauseSeconds = 1.8f;

    public TextLabel? banner;
    private double pendingSince = double.NaN;
    private GameFlowState handledState = GameFlowState.IN_HOME;
    private int shownNoLivesSeconds = -1;

    private Beltshot.Engine.Input.InputState Input => Scene!.Input;

    /// <summary>After the game manager's own first frame (which shows home), so that play starts last.</summary>
    public override int UpdateOrder => 100;

    protected override void Update()
    {
        if (GameManager.Instance is not { } game) return;
        GameFlowState state = game.FlowState;
        if (state == GameFlowState.IN_HOME)
        {
            // A level needs a life: without one, wait for it to come back, or take the advert's life (key A).
            if (game.GetCurrentLife() <= 0 && Input.GetKeyDown(Key.A)) game.TryRefillOneLifeByAds();
            if (game.GetCurrentLife() > 0)
            {
                handledState = GameFlowState.IN_HOME;
                game.StartGameplay();
            }
            else ShowNoLives(game);
            return;
        }
        if (state != handledState)
        {
            handledState = state;
            pendingSince = state is GameFlowState.LEVEL_COMPLETE or GameFlowState.OUT_OF_SPACE ? Time.UnscaledTime : double.NaN;
            ShowBanner(game);
        }
        if (double.IsNaN(pendingSince)) return;
        float pause = state == GameFlowState.LEVEL_COMPLETE ? WinPauseSeconds : LossPauseSeconds;
        if (Time.UnscaledTime - pendingSince < pause) return;
        pendingSince = double.NaN;
        handledState = GameFlowState.IN_HOME;
        if (state == GameFlowState.LEVEL_COMPLETE) game.TryCompleteLevelAndGoToNext(false, null);
        else if (state == GameFlowState.OUT_OF_SPACE) game.RetryCurrentLevelAfterOutOfSpace();
    }

    private void ShowNoLives(GameManager game)
    {
        if (banner is null) return;
        int seconds = (int)MathF.Ceiling(game.GetSecondsUntilNextLife());
        if (seconds == shownNoLivesSeconds) return;
        shownNoLivesSeconds = seconds;
        banner.Text = string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"No lives: next in {seconds / 60}:{seconds % 60:00}\nPress A to watch an advert");
        banner.Color = Color.FromBytes(0xFF, 0x6B, 0x5E);
    }

    private void ShowBanner(GameManager game)
    {
        if (banner is null) return;
        (banner.Text, banner.Color) = game.FlowState switch
        {
            GameFlowState.LEVEL_COMPLETE => ("Level complete!", Color.FromBytes(0xFF, 0xE0, 0x4A)),
            GameFlowState.OUT_OF_SPACE => ("Out of space!", Color.FromBytes(0xFF, 0x6B, 0x5E)),
            _ => ($"Level {game.ActiveLevelIndex}", Color.White),
        };
    }

    /// <summary>Adds the stand-in and its banner above the board.</summary>
    public static LevelFlowStandIn AddTo(Scene scene)
    {
        Node node = scene.CreateNode("LevelFlow");
        node.LocalPosition = new Vector3(0f, 0.5f, GameSceneBuilder.BeltHalfSize + 1.2f);
        var label = node.AddComponent<TextLabel>();
        label.Size = 0.8f;
        label.OutlineWidth = 0.1f;
        return node.AddComponent(new LevelFlowStandIn { banner = label });
    }
}
