namespace Quorvel.Platform.Gestures;

/// <summary>Which way a swipe must go to count.</summary>
public enum SwipeDirection
{
    Any,
    Left,
    Right,
    Up,
    Down,
}
