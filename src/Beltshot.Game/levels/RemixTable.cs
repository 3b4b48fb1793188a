using System.Globalization;
using System.Text;

namespace Beltshot.Game.Levels;

/// <summary>
/// One way to remix a shipped level: its board at another size, with these queue columns, shuffle, shot limit and
/// shuffle seed, and how often the naive player lost it when the table was calibrated.
/// </summary>
public sealed record RemixRecipe(int Source, double Size, int Columns, double Difficulty, int Shots, int Seed, int Losses = 0, int Games = 0)
{
    public double Share => Games == 0 ? 0 : (double)Losses / Games;

    /// <summary>Whether the 95% interval of the calibrated share lies inside <paramref name="band"/>, so a remix made from it should too.</summary>
    public bool FitsWithin(DifficultyBand band)
    {
        if (Games == 0) return false;
        var (low, high) = DifficultyBand.Wilson(Losses, Games);
        return band.Contains(low) && band.Contains(high);
    }

    public BuildSettings Settings => new() { Columns = Columns, Difficulty = Difficulty, MaxShots = Shots, Seed = Seed };
}

/// <summary>
/// The remix table (levels/art/remix.txt): recipes for remixing the shipped levels, each measured against the naive
/// player by the level tool's `calibrate`. The remixer picks, for a level number, among the recipes whose measured
/// losses lie inside that number's band on the curve, so the remixes follow the curve without being measured in play.
/// </summary>
public sealed class RemixTable
{
    public IReadOnlyList<RemixRecipe> Recipes { get; }

    public RemixTable(IReadOnlyList<RemixRecipe> recipes) => Recipes = recipes;

    /// <summary>
    /// The recipes that suit a level of <paramref name="band"/>, in table order: those whose interval lies inside it,
    /// or, when none does, the <paramref name="fallback"/> whose shares lie nearest the band's middle.
    /// </summary>
    public List<RemixRecipe> For(DifficultyBand band, int fallback = 3)
    {
        var fit = new List<RemixRecipe>();
        foreach (RemixRecipe r in Recipes)
            if (r.FitsWithin(band)) fit.Add(r);
        if (fit.Count > 0 || Recipes.Count == 0) return fit;
        var nearest = new List<RemixRecipe>(Recipes);
        // A stable sort: ties keep table order, so the choice is the same everywhere.
        nearest = [.. nearest.OrderBy(r => Math.Abs(r.Share - band.Middle))];
        return nearest.GetRange(0, Math.Min(fallback, nearest.Count));
    }

    public static bool TryParse(string text, out RemixTable table, out string error)
    {
        var recipes = new List<RemixRecipe>();
        table = new RemixTable(recipes);
        error = "";
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            if (!TryRecipe(line.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries), out RemixRecipe? recipe))
            {
                error = $"remix line {i + 1}: \"{line}\" is not recipe SOURCE SIZE COLUMNS DIFFICULTY SHOTS SEED LOSSES/GAMES";
                return false;
            }
            recipes.Add(recipe!);
        }
        return true;
    }

    public static string Write(IEnumerable<RemixRecipe> recipes, string header)
    {
        var text = new StringBuilder(header);
        foreach (RemixRecipe r in recipes)
            text.Append(CultureInfo.InvariantCulture, $"recipe {r.Source,2} {r.Size,-4} {r.Columns} {r.Difficulty,-4} {r.Shots} {r.Seed,3} {r.Losses}/{r.Games}   # {r.Share:P0}\n");
        return text.ToString();
    }

    private static bool TryRecipe(string[] w, out RemixRecipe? recipe)
    {
        recipe = null;
        if (w.Length < 8 || w[0] != "recipe") return false;
        if (w.Length > 8 && !w[8].StartsWith('#')) return false;
        string[] lg = w[7].Split('/');
        if (!Int(w[1], out int source) || !Real(w[2], out double size) || !Int(w[3], out int columns) || !Real(w[4], out double difficulty)
            || !Int(w[5], out int shots) || !Int(w[6], out int seed) || lg.Length != 2 || !Int(lg[0], out int losses) || !Int(lg[1], out int games)
            || source < 1 || games < 1 || losses > games) return false;
        var r = new RemixRecipe(source, size, columns, difficulty, shots, seed, losses, games);
        if ((r.Settings with { Size = size }).Problem() is not null) return false;
        recipe = r;
        return true;
    }

    private static bool Int(string text, out int value) => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    private static bool Real(string text, out double value) => double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value);
}
