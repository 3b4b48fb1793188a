/*
 * Selects a TextLabel's alignment; Center, the zero value, matches its default.
 */
namespace Beltshot.Engine.Rendering;

public enum TextAlignment
{
    Center,
    Left,
    Right,
}
