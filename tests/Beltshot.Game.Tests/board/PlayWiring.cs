using Beltshot.Engine.Scenes;
using Beltshot.Game.Kernel;
using Beltshot.Game.Play.Belt;
using Beltshot.Game.Play.Board;
using Beltshot.Game.Play.Boosters;
using Beltshot.Game.Play.Shooters;
using Beltshot.Game.Session;

namespace Beltshot.Game.Tests.Board;

/// <summary>
/// What the scene builder hands play's pieces, for a fixture that puts them together itself: a stand-in session, the
/// scene's boosters, colour-blind aid, reduced-motion switch, shots' pool and looks' director. <see cref="UseGame"/>
/// hands a real game manager instead, to the pieces wired so far and to those wired after.
/// </summary>
internal sealed class PlayWiring
{
    private readonly List<Follower> shooters = [];
    private readonly List<BoardManager> boards = [];
    private readonly List<Component> others = [];

    /// <param name="boostersInScene">
    /// False keeps the boosters on a node of their own outside the scene: they never wake (no stock, nothing stored) and
    /// the game manager finds none, as in a scene built without boosters.
    /// </param>
    public PlayWiring(Scene scene, bool boostersInScene = true)
    {
        using (scene.MakeCurrent())
        {
            var boosters = new BoosterManager { playFlow = Session };
            Boosters = boostersInScene ? scene.CreateNode("BoosterManager").AddComponent(boosters) : new Node("BoosterManager").AddComponent(boosters);
            Aid = scene.CreateNode("ColorBlindAid").AddComponent<ColorBlindAid>();
            Motion = scene.CreateNode("MotionSetting").AddComponent<MotionSetting>();
            Pool = FollowerBulletPool.AddTo(scene);
            Looks = scene.CreateNode("ShooterLooks").AddComponent(new ShooterLookDirector { playFlow = Session });
        }
    }

    /// <summary>The session until <see cref="UseGame"/>: always in play, level 1, no tuning, no boarding pace.</summary>
    public StandInSession Session { get; } = new();

    private GameManager? game;

    /// <summary>Who answers for the session now: the game manager once <see cref="UseGame"/> has named one, else the stand-in.</summary>
    public IPlayFlow Flow => game is not null ? game : Session;
    public IBoardingPace Pace => game is not null ? game : Session;
    public ILevelOutcome Outcome => game is not null ? game : Session;
    public BoosterManager Boosters { get; }
    public ColorBlindAid Aid { get; }
    public MotionSetting Motion { get; }
    public FollowerBulletPool Pool { get; }
    public ShooterLookDirector Looks { get; }

    /// <summary>The game manager answers for the session from now on, for every piece wired before and after.</summary>
    public void UseGame(GameManager game)
    {
        this.game = game;
        Boosters.playFlow = game;
        Looks.playFlow = game;
        foreach (Follower shooter in shooters) Wire(shooter);
        foreach (BoardManager board in boards) Wire(board);
        foreach (Component other in others)
        {
            if (other is ConveyorArrowFollower arrow) arrow.playFlow = game;
            else if (other is WaitingRowWarning warning) warning.playFlow = game;
        }
    }

    public Follower Wire(Follower shooter)
    {
        if (!shooters.Contains(shooter)) shooters.Add(shooter);
        shooter.playFlow = Flow;
        shooter.boardingPace = Pace;
        shooter.levelOutcome = Outcome;
        shooter.boosterManager = Boosters;
        shooter.colorBlindAid = Aid;
        shooter.bulletPool = Pool;
        return shooter;
    }

    public BoardManager Wire(BoardManager board)
    {
        if (!boards.Contains(board)) boards.Add(board);
        board.playFlow = Flow;
        board.levelOutcome = Outcome;
        board.boosterManager = Boosters;
        board.bulletPool = Pool;
        board.colorBlindAid = Aid;
        Boosters.boardManager = board;
        return board;
    }

    public ConveyorArrowFollower Wire(ConveyorArrowFollower arrow)
    {
        others.Add(arrow);
        arrow.playFlow = Flow;
        return arrow;
    }

    public WaitingRowWarning Wire(WaitingRowWarning warning)
    {
        others.Add(warning);
        warning.playFlow = Flow;
        return warning;
    }
}

/// <summary>
/// A session for play without a game manager: a level always in play (level 1, no tuning, set any of it), boardings
/// that never wait, and the level's end counted.
/// </summary>
internal sealed class StandInSession : IPlayFlow, IBoardingPace, ILevelOutcome
{
    public bool IsPlaying { get; set; } = true;
    public bool IsPaused { get; set; }
    public bool IsWon { get; set; }
    public bool IsOutOfSpace { get; set; }
    public bool IsGameOver { get; set; }
    public int ActiveLevelIndex { get; set; } = 1;
    public GameConfig? GameConfig { get; set; }

    /// <summary>How many times the board said its last cube was gone.</summary>
    public int BoardEmptied { get; private set; }

    /// <summary>How many times a shooter found no waiting slot at the end of its lap.</summary>
    public int GameOverRequests { get; private set; }

    public string GetCurrentLevelResourcePath() => $"levels/{ActiveLevelIndex}";

    public float GetWaitBeforeNextConveyorBoardAttempt() => 0f;

    public void CommitConveyorBoardSlotAfterSuccessfulStart() { }

    public void NotifyBoardHasNoPixelCubesRemaining() => BoardEmptied++;

    public void RequestGameOver() => GameOverRequests++;
}
