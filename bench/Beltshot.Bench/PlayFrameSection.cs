/*
 * Runs the bot-driven game on two board sizes and turns each into three table rows: frame time,
 * allocation while firing, and allocation with firing off. Each size gets its own scene and host,
 * so the second run starts from a fresh game. Within a run the order matters: the bot loads the
 * belt, is disabled, and only then are ammunition and cubes counted and the frames measured.
 * Firing is switched off last, because the shooters keep that setting for the rest of the run.
 */
using Beltshot.Engine.Hosting;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Bot;
using Beltshot.Game.Session;
using Beltshot.Game.Setup;
using Beltshot.Game.Play.Shooters;

namespace Beltshot.Bench;

/// <summary>
/// Frames of real play: the bot sends shooters until five ride the belt, then stops clicking while they ride,
/// aim and fire, with bullets in flight and cubes popping. Measures the frame's cost and its managed allocation.
/// </summary>
internal sealed class PlayFrameSection : IBenchSection
{
    private const int MeasuredFrames = 240;
    /// <summary>
    /// 1e6 / 60 is about 16,667 microseconds, so a target share of 0.01 passes up to about 166.7.
    /// </summary>
    private const double FrameBudgetMicroseconds = 1e6 / 60.0;

    public string Name => "Play frames";

    public void Run(ResultTable table)
    {
        Measure(table, 21, targetShare: 0.01);
        Measure(table, 100, targetShare: null);
        table.Note($"{Name}: the game's scene, five shooters riding, {MeasuredFrames} frames at 1/60 s; allocation counts every "
            + "managed byte of the frames, shots and pops included. \"no shots\": the same shooters riding on with firing "
            + "switched off, once the last bullets and pops are over.");
    }

    private static void Measure(ResultTable table, int size, double? targetShare)
    {
        var scene = new Scene();
        scene.Resources.RegisterText("levels/1", LevelFiles.Square(size, columns: 5));
        GameScene game;
        using (scene.MakeCurrent())
        {
            game = GameSceneBuilder.Build(scene);
            game.GameManager.isTestMode = true;
        }
        var host = new HeadlessHost(scene);
        host.Step();
        using (scene.MakeCurrent()) game.GameManager.StartGameplay();
        var bot = scene.CreateNode("Bot").AddComponent<BotDriver>();
        bot.Drive(game);
        var shooters = new List<Follower>();
        // Gives up after 1,200 frames, so fewer than five may be riding; the count is taken again
        // below for the row's label.
        host.RunUntil(() => Riding(scene, shooters) >= 5, maxFrames: 60 * 20);
        bot.Enabled = false;
        int riding = Riding(scene, shooters);
        host.RunFrames(30);

        // Paired with the shooters by index, so the list must not be refilled until the shots are
        // summed.
        var ammoBefore = new int[shooters.Count];
        for (int i = 0; i < shooters.Count; i++) ammoBefore[i] = shooters[i].AmmoCount;
        int cubesBefore = game.BoardManager.SpawnedCubes.Count;
        // Created before measuring, so the delegate's own allocation stays out of the figure. Play
        // ending early shortens the run, and the averages use the frames actually stepped.
        Func<bool> inGame = () => game.GameManager.FlowState == GameFlowState.IN_GAME;
        FrameCost cost = FrameCost.Measure(host, MeasuredFrames, inGame);
        int shots = 0;
        for (int i = 0; i < shooters.Count; i++) shots += ammoBefore[i] - shooters[i].AmmoCount;
        int pops = cubesBefore - game.BoardManager.SpawnedCubes.Count;
        double micro = cost.MicrosecondsPerFrame;
        string share = $"{micro / FrameBudgetMicroseconds:P2} of 16.7 ms";
        table.Add(new BenchResult("Play frames", $"{size} x {size} board, {riding} riding", $"{micro:N1} us/frame", share, "",
            targetShare is { } t ? $"<= {t:P0} of 16.7 ms" : "", targetShare is { } limit ? micro <= limit * FrameBudgetMicroseconds : null));
        table.Add(cost.AllocationResult("Play frames", $"{size} x {size} board, managed allocation", "N0", $", {shots} shots, {pops} pops"));

        // The same riders with firing switched off: riding, turning at the corners, aiming rays and their lines.
        for (int i = 0; i < shooters.Count; i++) shooters[i].enableYawRayPixelCubeDestroy = false;
        host.RunFrames(60);
        FrameCost quiet = FrameCost.Measure(host, MeasuredFrames, inGame);
        table.Add(quiet.AllocationResult("Play frames", $"{size} x {size} board, no shots, managed allocation", "N0"));
    }

    /// <summary>
    /// Leaves all found shooters in the list, riding or not, and returns only the number on the
    /// conveyor.
    /// </summary>
    private static int Riding(Scene scene, List<Follower> shooters)
    {
        shooters.Clear();
        scene.FindAll(shooters);
        int n = 0;
        foreach (Follower f in shooters)
            if (f.State == FollowerState.IN_CONVEYOR) n++;
        return n;
    }
}
