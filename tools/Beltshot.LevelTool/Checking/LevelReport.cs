namespace Beltshot.LevelTool.Checking;

/// <summary>What checking a level file found, and the level's figures as far as they could be read.</summary>
public sealed class LevelReport
{
    public List<Finding> Findings { get; } = [];

    public bool HasErrors => Findings.Exists(f => f.Severity == Severity.Error);

    /// <summary>The board's size, taken from the cells where the file leaves it out.</summary>
    public int Width { get; set; }

    public int Height { get; set; }

    public int ColumnLimit { get; set; }

    /// <summary>Distinct cube colours.</summary>
    public int Colors { get; set; }

    public int Cubes { get; set; }

    public int Shooters { get; set; }

    public int Shots { get; set; }

    internal void Error(string message) => Findings.Add(new Finding(Severity.Error, message));

    internal void Warning(string message) => Findings.Add(new Finding(Severity.Warning, message));
}
