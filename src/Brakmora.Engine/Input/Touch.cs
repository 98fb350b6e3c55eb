using System.Numerics;

namespace Brakmora.Engine.Input;

/// <summary>One touch point in one frame: position and delta in window pixels (origin top-left, y down).</summary>
public readonly record struct Touch(int Id, Vector2 Position, Vector2 Delta, TouchPhase Phase);
