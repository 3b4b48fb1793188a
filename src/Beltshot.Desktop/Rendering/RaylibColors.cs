/*
 * Converts engine colours to Raylib's, putting each channel, alpha included, through the engine's
 * own ToByte.
 */
using EngineColor = Beltshot.Engine.Mathematics.Color;
using RlColor = Raylib_cs.Color;

namespace Beltshot.Desktop.Rendering;

public static class RaylibColors
{
    public static RlColor ToRaylib(EngineColor c) =>
        new(EngineColor.ToByte(c.R), EngineColor.ToByte(c.G), EngineColor.ToByte(c.B), EngineColor.ToByte(c.A));
}
