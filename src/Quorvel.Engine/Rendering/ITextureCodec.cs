namespace Quorvel.Engine.Rendering;

/// <summary>Decodes image files into bottom-up RGBA pixels; the app plugs in a full decoder.</summary>
public interface ITextureCodec
{
    /// <summary>Decoded pixels (RGBA, rows bottom-up) or null when the bytes are not a readable image.</summary>
    (int Width, int Height, byte[] Rgba)? Decode(ReadOnlySpan<byte> data);
}
