/*
 * Carries one coloured segment; DebugDraw tracks its remaining time separately.
 */
using System.Numerics;
using Beltshot.Engine.Mathematics;

namespace Beltshot.Engine.Rendering;

public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color);
