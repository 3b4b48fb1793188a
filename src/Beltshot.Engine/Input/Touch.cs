using System.Numerics;

namespace Beltshot.Engine.Input;

/// <summary>One finger (or the mouse acting as one) this frame, in screen pixels from the top left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);
