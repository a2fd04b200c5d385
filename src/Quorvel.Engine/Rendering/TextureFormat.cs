namespace Quorvel.Engine.Rendering;

public enum TextureFormat
{
    /// <summary>8 bits each of red, green and blue; alpha reads as opaque.</summary>
    RGB24,
    /// <summary>8 bits each of red, green, blue and alpha.</summary>
    RGBA32,
}
