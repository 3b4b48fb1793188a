using Beltshot.Game.Records;

namespace Beltshot.LevelTool.Playing;

/// <summary>The players' attempts at one level from play records, and the share passed with its 95% interval.</summary>
public sealed record ObservedPass(int Level, int Attempts, int Passes)
{
    /// <summary>The fewest attempts at a level for its pass rate to count in a fit or a comparison: its 95% interval is then at most about ±0.18.</summary>
    public const int DefaultMinAttempts = 30;

    public double Rate => Attempts == 0 ? 0 : (double)Passes / Attempts;

    public (double Low, double High) Interval => Beltshot.Game.Levels.DifficultyBand.Wilson(Passes, Attempts);

    /// <summary>
    /// Every shipped level's attempts in the records files (a remix is another board under the same number, so its
    /// records are left out); a won attempt passes, a lost or left one does not.
    /// </summary>
    public static bool TryRead(IReadOnlyList<string> paths, out Dictionary<int, ObservedPass> levels, out int records, out int damaged, out string error)
    {
        levels = [];
        records = damaged = 0;
        error = "";
        foreach (string path in paths)
        {
            if (!File.Exists(path))
            {
                error = $"{path}: no such records file";
                return false;
            }
            List<PlayRecord> read;
            try
            {
                read = PlayRecordFile.Read(path, out int bad);
                damaged += bad;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = $"{path}: cannot be read ({e.Message})";
                return false;
            }
            foreach (PlayRecord r in read)
            {
                if (r.Remix) continue;
                records++;
                ObservedPass was = levels.GetValueOrDefault(r.Level) ?? new ObservedPass(r.Level, 0, 0);
                levels[r.Level] = was with { Attempts = was.Attempts + 1, Passes = was.Passes + (r.Outcome == AttemptOutcome.Won ? 1 : 0) };
            }
        }
        return true;
    }
}
