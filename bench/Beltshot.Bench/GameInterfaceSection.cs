using System.Diagnostics;
using Beltshot.Engine.Hosting;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Session;
using Beltshot.Game.Setup;
using Beltshot.Game.UI;

namespace Beltshot.Bench;

/// <summary>
/// The game's own interface over a level in play: the game panel with the tutorial's hand following the front
/// shooter, and the resource bar shown with a life missing, so its countdown ticks. Managed bytes per frame, the
/// interface's share of the frame (events, looks and the layouts that write the drawing list) and one layout.
/// </summary>
internal sealed class GameInterfaceSection : IBenchSection
{
    private const int WarmUpFrames = 180;
    private const int MeasuredFrames = 600;
    private const int Layouts = 2000;

    public string Name => "Game interface";

    public void Run(ResultTable table)
    {
        var scene = new Scene();
        scene.Resources.RegisterText("levels/1", LevelFiles.Square(21, columns: 5));
        var host = new HeadlessHost(scene, width: 540, height: 960);
        GameScene game;
        using (scene.MakeCurrent())
        {
            game = GameSceneBuilder.Build(scene);
            game.GameManager.isTestMode = true;
        }
        host.Step();
        using (scene.MakeCurrent())
        {
            game.GameManager.StartGameplay();
            game.GameManager.TryConsumeLife(1);
        }
        host.RunFrames(30);
        // The bar over play, as the more-booster popup shows it, but with both counters.
        using (scene.MakeCurrent()) game.UI.ResourcePanel!.Show(ResourcePanelDisplayMode.Both);
        host.RunFrames(WarmUpFrames);
        bool shown = game.UI.GamePanel!.IsVisible && game.UI.ResourcePanel!.IsVisible && game.UI.GamePanel.IsTutorialVisible
            && game.GameManager.FlowState == GameFlowState.IN_GAME;

        FrameCost cost = FrameCost.Measure(host, MeasuredFrames);

        long layoutStart = Stopwatch.GetTimestamp();
        for (int i = 0; i < Layouts; i++) scene.Interface.Layout();
        double layoutMicroseconds = (Stopwatch.GetTimestamp() - layoutStart) * 1e6 / Stopwatch.Frequency / Layouts;

        table.Note($"{Name}: the game's scene at 540 x 960 in play on a 21 x 21 board, the game panel with the tutorial's "
            + $"hand and the resource bar with its countdown shown ({(shown ? "checked" : "NOT all shown")}); "
            + $"{scene.Interface.DrawItems.Length} graphics in the drawing list. The window's drawing of that list is in "
            + "the frame rate of a window run (README).");
        table.Add(cost.AllocationResult(Name, "managed allocation in steady state", alsoMet: shown));
        table.Add(new BenchResult(Name, "whole frame, play and interface", $"{cost.MicrosecondsPerFrame:N1} us/frame", ""));
        table.Add(new BenchResult(Name, "one layout (writes the drawing list)", $"{layoutMicroseconds:N1} us", ""));
    }
}
