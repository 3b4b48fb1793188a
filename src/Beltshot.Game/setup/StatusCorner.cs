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

    protected override void LateUpdate()
    {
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
        var corner = node.AddComponent<StatusCorner>();
        corner.walletLine = AddLine(node, "Wallet", camera, new Vector2(14f, 22f));
        corner.boosterLine = AddLine(node, "Boosters", camera, new Vector2(14f, 48f));
        return corner;
    }

    private static TextLabel AddLine(Node parent, string name, Camera camera, Vector2 screenPoint)
    {
        // Where the camera's ray through that pixel meets the table: labels are placed in the world.
        var ray = camera.ScreenPointToRay(screenPoint);
        float t = ray.Direction.Y < -1e-4f ? (0.5f - ray.Origin.Y) / ray.Direction.Y : 10f;
        Node node = parent.CreateChild(name);
        node.LocalPosition = ray.Origin + ray.Direction * t;
        var label = node.AddComponent<TextLabel>();
        label.Alignment = TextAlignment.Left;
        label.Size = 0.42f;
        label.OutlineWidth = 0.06f;
        return label;
    }
}
