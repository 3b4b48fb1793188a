using Beltshot.Desktop.Diagnostics;
using Beltshot.Engine.Scenes;
using Beltshot.Game.SceneSetup;

namespace Beltshot.Desktop.Hosting;

/// <summary>The one place that decides which game the host runs; the demo board stands in until the game exists.</summary>
public static class GameSetup
{
    public static GameSession Create(HostOptions options, string dataDirectory, SceneServices services)
    {
        if (options.StressBoardSize is { } boardSize) return StressScene.Create(services, boardSize);
        var scene = new Scene(services);
        using (scene.MakeCurrent()) DemoSceneBuilder.Build(scene);
        return new GameSession(scene);
    }
}
