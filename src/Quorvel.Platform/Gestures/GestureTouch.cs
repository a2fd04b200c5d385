namespace Quorvel.Platform.Gestures;

/// <summary>A touch a recogniser tracks: where it is, where it was last frame and where it went down (pixels, bottom-left origin).</summary>
public readonly record struct GestureTouch(int Id, float X, float Y, float PreviousX, float PreviousY, float StartX, float StartY);
