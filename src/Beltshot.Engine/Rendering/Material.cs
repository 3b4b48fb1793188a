using Beltshot.Engine.Mathematics;

namespace Beltshot.Engine.Rendering;

/// <summary>
/// Surface settings shared by many renderers: changing a material changes every renderer that uses it.
/// A renderer tints itself alone through its colour override.
/// </summary>
public sealed class Material(string name, Color color)
{
    public string Name { get; } = name;

    /// <summary>The base colour ("_Color").</summary>
    public Color Color { get; set; } = color;

    /// <summary>Unlit materials ignore the light (flat colour: shadows, belt markings, effects).</summary>
    public bool Unlit { get; set; }

    public override string ToString() => Name;
}
