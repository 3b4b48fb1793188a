using System.Globalization;
using System.Numerics;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Boosters;
using Beltshot.Game.Flow;

namespace Beltshot.Game.Setup;

/// <summary>
/// Plain text in the top-left corner until the interface exists: coins, lives with the time to the next one,
/// and each booster's stock with its play-testing key (or the level it unlocks at).
/// </summary>
public sealed class StatusCorner : Behaviour
{
    public TextLabel? walletLine;
    public TextLabel? boosterLine;
    private string walletText = "";
    private string boosterText = "";
    private int shownSecond = -1;
    private readonly int[] shownStock = [-1, -1, -1];
    private int shownCoins = -1, shownLives = -1, shownLevel = -1;

    /// <summary>The camera the lines are placed for; they are placed again whenever it moves or the window changes.</summary>
    public Camera? camera;
    private Vector3 placedFrom = new(float.NaN);
    private (int Width, int Height) placedFor;

    protected override void LateUpdate()
    {
        KeepInTheCorner();
        if (GameManager.Instance is not { } game) return;
        int coins = game.GetPlayerCoins(), lives = game.GetCurrentLife();
        int second = game.IsLifeFull() ? -1 : (int)MathF.Ceiling(game.GetSecondsUntilNextLife());
        if (coins != shownCoins || lives != shownLives || second != shownSecond)
        {
            (shownCoins, shownLives, shownSecond) = (coins, lives, second);
            walletText = second < 0
                ? string.Create(CultureInfo.InvariantCulture, $"Coins {coins}   Lives {lives}")
                : string.Create(CultureInfo.InvariantCulture, $"Coins {coins}   Lives {lives} (+1 in {second / 60}:{second % 60:00})");
            if (walletLine is not null) walletLine.Text = walletText;
        }

        if (BoosterManager.Instance is not { } boosters) return;
        int level = game.ActiveLevelIndex;
        bool changed = level != shownLevel;
        for (int i = 0; i < shownStock.Length; i++)
        {
            int amount = boosters.GetBoosterAmount((BoosterType)i);
            changed |= amount != shownStock[i];
            shownStock[i] = amount;
        }
        if (!changed) return;
        shownLevel = level;
        boosterText = $"{Describe(boosters, BoosterType.Magnet, 'M', level)}   {Describe(boosters, BoosterType.Shuffle, 'S', level)}   {Describe(boosters, BoosterType.Fever, 'F', level)}";
        if (boosterLine is not null) boosterLine.Text = boosterText;
    }

    private static string Describe(BoosterManager boosters, BoosterType type, char key, int level)
    {
        int unlock = boosters.GetBoosterUnlockLevel(type);
        return level >= unlock
            ? string.Create(CultureInfo.InvariantCulture, $"{type} {boosters.GetBoosterAmount(type)} [{key}]")
            : string.Create(CultureInfo.InvariantCulture, $"{type}: level {unlock}");
    }

    /// <summary>Adds the two lines at the top-left corner of what the camera shows.</summary>
    public static StatusCorner AddTo(Scene scene, Camera camera)
    {
        Node node = scene.CreateNode("StatusCorner");
        var corner = node.AddComponent(new StatusCorner { camera = camera });
        corner.walletLine = AddLine(node, "Wallet");
        corner.boosterLine = AddLine(node, "Boosters");
        corner.KeepInTheCorner();
        return corner;
    }

    /// <summary>Puts the lines back in the window's top-left corner after the camera moved or the window changed.</summary>
    private void KeepInTheCorner()
    {
        if (camera is null || camera.IsDestroyed || Scene is null) return;
        Screen screen = Scene.Rendering.Screen;
        if (camera.Node.Position == placedFrom && (screen.Width, screen.Height) == placedFor) return;
        placedFrom = camera.Node.Position;
        placedFor = (screen.Width, screen.Height);
        // The lines keep their size on screen for the reference height of 960 pixels and grow with the window.
        float scale = screen.Height / 960f;
        Place(walletLine, new Vector2(14f, 22f) * scale);
        Place(boosterLine, new Vector2(14f, 48f) * scale);
    }

    private void Place(TextLabel? label, Vector2 screenPoint)
    {
        if (label is null || camera is null) return;
        // Where the camera's ray through that pixel meets a plane just above the table: labels live in the world.
        var ray = camera.ScreenPointToRay(screenPoint);
        float t = ray.Direction.Y < -1e-4f ? (0.5f - ray.Origin.Y) / ray.Direction.Y : 10f;
        label.Node.Position = ray.Origin + ray.Direction * t;
    }

    private static TextLabel AddLine(Node parent, string name)
    {
        Node node = parent.CreateChild(name);
        var label = node.AddComponent<TextLabel>();
        label.Alignment = TextAlignment.Left;
        label.Size = 0.42f;
        label.OutlineWidth = 0.06f;
        return label;
    }
}
