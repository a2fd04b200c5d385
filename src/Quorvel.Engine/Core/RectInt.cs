namespace Quorvel.Engine.Core;

/// <summary>An integer rectangle; y grows upwards from the bottom edge.</summary>
public readonly record struct RectInt(int X, int Y, int Width, int Height);
