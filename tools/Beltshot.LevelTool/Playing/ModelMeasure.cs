using System.Globalization;
using Beltshot.Game.Bot;
using Beltshot.LevelTool.Commands;

namespace Beltshot.LevelTool.Playing;

/// <summary>One level measured every way the tool knows: the naive player, the player model at each skill, and the capable model's best runs.</summary>
/// <param name="Skills">The model's games at each of <see cref="HumanLimits.MeasuredSkills"/>, in that order.</param>
/// <param name="BestK">The capable model's pressure in its best <see cref="ModelMeasure.BestPercent"/>% of runs (see <see cref="ModelMeasure.Pressure"/>).</param>
public sealed record LevelFigures(int Level, LevelDifficulty Naive, LevelDifficulty[] Skills, double BestK)
{
    /// <summary>A figure by its name (<see cref="ModelMeasure.FigureNames"/>); higher is harder for each.</summary>
    public double Figure(string name) => name switch
    {
        ModelMeasure.NaiveFigure => Naive.LossShare,
        ModelMeasure.BestKFigure => BestK,
        _ => Skills[ModelMeasure.SkillIndex(name)].LossShare,
    };
}

/// <summary>
/// Measures levels by the player model: its share of losses at a few skills, and the best-k% run of the capable
/// model, which the published work on predicting players' pass rates finds the best single predictor.
/// </summary>
public static class ModelMeasure
{
    public const int DefaultSeeds = 100;

    /// <summary>The share of the capable model's runs, its best, that the best-k% figure reads.</summary>
    public const int BestPercent = 10;

    public const string NaiveFigure = "naive";
    public const string BestKFigure = "best10";

    /// <summary>Every figure a level is measured by, easiest named first: naive losses, the model's losses per skill, best-k%.</summary>
    public static IReadOnlyList<string> FigureNames { get; } =
        [NaiveFigure, .. HumanLimits.MeasuredSkills.Select(SkillFigure), BestKFigure];

    public static string SkillFigure(double skill) => string.Create(CultureInfo.InvariantCulture, $"model{skill:0.0#}");

    public static int SkillIndex(string figure) => Array.FindIndex(HumanLimits.MeasuredSkills, s => SkillFigure(s) == figure);

    public static bool IsFigure(string name) => FigureNames.Contains(name);

    /// <summary>
    /// How close a run came to being lost: the share of the waiting row it filled at most for a won run (0 to 1),
    /// one and the share of the cubes still standing for a lost one (1 to 2).
    /// </summary>
    public static double Pressure(BotResult run) =>
        run.Won ? (run.Slots == 0 ? 0 : (double)run.MostSlotsHeld / run.Slots) : 1 + (run.Cubes == 0 ? 1 : (double)run.CubesLeft / run.Cubes);

    /// <summary>The mean pressure of the best <see cref="BestPercent"/>% of the runs (at least one).</summary>
    public static double BestK(IEnumerable<BotResult> runs)
    {
        double[] pressures = runs.Select(Pressure).Order().ToArray();
        int best = Math.Max(1, (int)Math.Ceiling(pressures.Length * BestPercent / 100.0));
        return pressures.Take(best).Average();
    }

    /// <summary>Every file measured every way: <paramref name="naiveSeeds"/> naive games, <paramref name="modelSeeds"/> model games per skill and for best-k%.</summary>
    public static LevelFigures[] MeasureFiles(IReadOnlyList<LevelFile> files, int naiveSeeds, int modelSeeds, int jobs)
    {
        var (items, lengths) = NaiveMeasure.FileItems(files);
        LevelDifficulty[] naive = NaiveMeasure.MeasureFiles(files, naiveSeeds, jobs);
        var skills = new LevelDifficulty[HumanLimits.MeasuredSkills.Length][];
        for (int k = 0; k < skills.Length; k++)
            skills[k] = DifficultyMeasure.Measure(items, modelSeeds, baseSeed: 11 + (ulong)k, jobs: jobs, cost: i => lengths[i],
                human: HumanLimits.ForSkill(HumanLimits.MeasuredSkills[k]));
        BotResult[] capable = DifficultyMeasure.PlayGames(items, modelSeeds, baseSeed: 101, jobs: jobs, cost: i => lengths[i],
            human: HumanLimits.ForSkill(HumanLimits.CapableSkill));
        var figures = new LevelFigures[files.Count];
        for (int i = 0; i < files.Count; i++)
            figures[i] = new LevelFigures(files[i].Level, naive[i], skills.Select(s => s[i]).ToArray(),
                BestK(capable.Skip(i * modelSeeds).Take(modelSeeds)));
        return figures;
    }

    /// <summary>One figure of every file: only the games that figure needs.</summary>
    public static double[] MeasureFigure(IReadOnlyList<LevelFile> files, string figure, int naiveSeeds, int modelSeeds, int jobs)
    {
        if (figure == NaiveFigure) return NaiveMeasure.MeasureFiles(files, naiveSeeds, jobs).Select(m => m.LossShare).ToArray();
        var (items, lengths) = NaiveMeasure.FileItems(files);
        if (figure == BestKFigure)
        {
            BotResult[] capable = DifficultyMeasure.PlayGames(items, modelSeeds, baseSeed: 101, jobs: jobs, cost: i => lengths[i],
                human: HumanLimits.ForSkill(HumanLimits.CapableSkill));
            return Enumerable.Range(0, files.Count).Select(i => BestK(capable.Skip(i * modelSeeds).Take(modelSeeds))).ToArray();
        }
        int k = SkillIndex(figure);
        return DifficultyMeasure.Measure(items, modelSeeds, baseSeed: 11 + (ulong)k, jobs: jobs, cost: i => lengths[i],
            human: HumanLimits.ForSkill(HumanLimits.MeasuredSkills[k])).Select(m => m.LossShare).ToArray();
    }
}
