namespace Beltshot.Engine.Mathematics;

/// <summary>The axes a turn is made about: the world's, or the turned node's own.</summary>
public enum Space
{
    World = 0,
    Self = 1,
}
