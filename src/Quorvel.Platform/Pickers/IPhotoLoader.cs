using Quorvel.Engine.Rendering;

namespace Quorvel.Platform.Pickers;

/// <summary>Loads a picked picture into a texture no larger than a size limit.</summary>
public interface IPhotoLoader
{
    /// <summary>The upright picture at <paramref name="path"/>, scaled down to <paramref name="maxSize"/>, or null when it cannot be loaded.</summary>
    Texture2D? LoadImageAtPath(string path, int maxSize, bool markTextureNonReadable, bool generateMipmaps, bool linearColorSpace);
}
