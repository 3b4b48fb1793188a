using Beltshot.Engine.Mathematics;

namespace Beltshot.Game.Levels;

/// <summary>The palette level authoring picks its colours from; the running game does not read it.</summary>
public sealed class ColorPaletteConfig
{
    public List<ColorPaletteEntry?> entries = [];

    /// <summary>"#" and eight upper-case hex digits RRGGBBAA, each channel as its 0 to 255 byte: the form level files use.</summary>
    public static string ColorToLevelJsonString(Color color) => color.ToHtmlRgba();

    /// <summary>Rewrites every entry's code from its colour; run after every edit of the palette.</summary>
    public void SyncAllCodesFromColors()
    {
        for (int i = 0; i < entries.Count; i++)
            if (entries[i] is { } entry) entry.colorCode = ColorToLevelJsonString(entry.color);
    }

    /// <summary>The colour of the first entry with this id; false and a zero colour when there is none.</summary>
    public bool TryGetColorById(int id, out Color color)
    {
        if (TryGetEntryById(id, out ColorPaletteEntry? entry))
        {
            color = entry.color;
            return true;
        }
        color = default;
        return false;
    }

    public bool TryGetEntryById(int id, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ColorPaletteEntry? entry)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i] is { } candidate && candidate.id == id)
            {
                entry = candidate;
                return true;
            }
        }
        entry = null;
        return false;
    }
}
