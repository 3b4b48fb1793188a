namespace Beltshot.LevelTool.Commands;

/// <summary>One level file and the number it is played as (its name when that is a number, else 1).</summary>
public sealed record LevelFile(string Path, int Level);
