namespace Beltshot.Desktop.Rendering;

/// <summary>Neighbouring see-through triangles drawn with the same program: <see cref="Count"/> vertices from <see cref="First"/> on.</summary>
public readonly record struct SeeThroughRun(bool Unlit, int First, int Count);
