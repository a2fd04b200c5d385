using System.Numerics;

namespace Quorvel.Engine.UI;

/// <summary>A pointer event delivered to UI handlers; positions in screen pixels, bottom-left origin.</summary>
public sealed class PointerEvent
{
    public Vector2 Position { get; init; }
    public Vector2 Delta { get; init; }
    public Vector2 PressPosition { get; init; }
    /// <summary>Wheel movement; y positive away from the user.</summary>
    public Vector2 ScrollDelta { get; init; }
    public int ClickCount { get; init; }
}
