namespace Quorvel.App.Content.Dances;

/// <summary>The dancer's own left (+x, the viewer's right) or right.</summary>
public enum Side
{
    Left,
    Right,
}
