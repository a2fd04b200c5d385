namespace Quorvel.Platform.Gestures;

/// <summary>A touch as the host hands it to the recognisers: new this frame, still down, or lifted.</summary>
internal readonly record struct HostTouch(int Id, float X, float Y, bool New, bool Ended);
