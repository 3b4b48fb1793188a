
namespace Beltshot.Game.Levels;

/// <summary>
/// Makes the shooters for a picture: per colour exactly as many shots as it has cubes, split into shooters of
/// at most <see cref="BuildSettings.MaxShots"/>, each taking the next cubes of its colour from the outside
/// in; then the queue order, from the order the cubes come within reach, shuffled as far as the difficulty says.
/// </summary>
public static class ShooterPlanner
{
    public static List<LevelFollowerData> Plan(PixelArt art, BuildSettings settings)
    {
        int[] layers = ExposureLayers.Compute(art);
        IReadOnlyList<string> colors = art.ColorsInFileOrder();
        var planned = new List<Planned>();
        for (int c = 0; c < colors.Count; c++)
        {
            var depths = new List<int>();
            for (int row = 0; row < art.Height; row++)
            for (int col = 0; col < art.Width; col++)
                if (art[row, col] == colors[c]) depths.Add(layers[row * art.Width + col]);
            depths.Sort();

            int[] sizes = SplitShots(depths.Count, settings.MaxShots);
            int first = 0;
            for (int s = 0; s < sizes.Length; s++)
            {
                double sum = 0;
                for (int i = first; i < first + sizes[s]; i++) sum += depths[i];
                planned.Add(new Planned(colors[c], sizes[s], sum / sizes[s], c, s));
                first += sizes[s];
            }
        }

        // The order of reach: shallower shooters first; ties keep the picture's colour order.
        planned.Sort((a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth)
            : a.ColorOrder != b.ColorOrder ? a.ColorOrder.CompareTo(b.ColorOrder)
            : a.Part.CompareTo(b.Part));

        // Each shooter may slip back by up to difficulty × queue length places: at 1 the order is all but random.
        var random = new LevelRandom(settings.Seed);
        var keyed = new List<(double Key, Planned Shooter)>(planned.Count);
        for (int i = 0; i < planned.Count; i++)
            keyed.Add((i + settings.Difficulty * planned.Count * random.NextDouble(), planned[i]));
        keyed.Sort((a, b) => a.Key.CompareTo(b.Key));

        var followers = new List<LevelFollowerData>(keyed.Count);
        for (int i = 0; i < keyed.Count; i++)
            followers.Add(new LevelFollowerData { index = i, color = keyed[i].Shooter.Color, num = keyed[i].Shooter.Shots });
        return followers;
    }

    /// <summary>Splits <paramref name="total"/> shots into the fewest shooters of at most <paramref name="most"/>, as even as can be.</summary>
    public static int[] SplitShots(int total, int most)
    {
        if (total <= 0) return [];
        int count = (total + most - 1) / most;
        var sizes = new int[count];
        for (int i = 0; i < count; i++) sizes[i] = total / count + (i < total % count ? 1 : 0);
        return sizes;
    }

    private sealed record Planned(string Color, int Shots, double Depth, int ColorOrder, int Part);
}
