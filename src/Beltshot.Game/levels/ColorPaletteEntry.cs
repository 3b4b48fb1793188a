using Beltshot.Engine.Mathematics;

namespace Beltshot.Game.Levels;

/// <summary>One colour of the level authoring palette.</summary>
public sealed class ColorPaletteEntry
{
    /// <summary>The colour's reference in level authoring.</summary>
    public int id;

    public Color color = Color.White;

    /// <summary>The colour as level files write it; derived from <see cref="color"/> by the palette.</summary>
    public string colorCode = "#FFFFFFFF";
}
