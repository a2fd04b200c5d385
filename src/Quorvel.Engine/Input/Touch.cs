using System.Numerics;

namespace Quorvel.Engine.Input;

/// <summary>One finger this frame: position in pixels from the bottom-left corner, y up.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, int TapCount);
