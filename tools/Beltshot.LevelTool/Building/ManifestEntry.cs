using Beltshot.Game.Levels;

namespace Beltshot.LevelTool.Building;

/// <summary>One line of a level list: which picture becomes level <see cref="Level"/>, and how.</summary>
public sealed record ManifestEntry(int Level, string ArtPath, string Name, BuildSettings Settings, int Scale);
