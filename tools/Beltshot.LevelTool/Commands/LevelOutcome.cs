using Beltshot.LevelTool.Checking;
using Beltshot.LevelTool.Playing;

namespace Beltshot.LevelTool.Commands;

/// <summary>What became of one file: its check, and the bot's game when the check let it be played.</summary>
public sealed record LevelOutcome(LevelReport Report, PlayResult? Play)
{
    public bool Passed => Play is { Passed: true };

    public string Describe()
    {
        if (Play is null) return $"not played: {Report.Findings.Find(f => f.Severity == Severity.Error)}";
        string text = Play.ToString();
        if (Play.Errors.Count > 0) text += $"; the game logged {Play.Errors.Count} errors, the first: {Play.Errors[0]}";
        return text;
    }
}
