namespace Quorvel.Platform.Pickers;

/// <summary>Loads a picked picture into a texture no larger than a size limit.</summary>
public interface IPhotoLoader
{
    /// <summary>
    /// Starts loading the upright picture at <paramref name="path"/>, scaled down to <paramref name="maxSize"/>, off the
    /// main thread; its texture is null when the file cannot be loaded.
    /// </summary>
    PendingPhoto LoadImageAtPath(string path, int maxSize, bool markTextureNonReadable, bool generateMipmaps, bool linearColorSpace);
}
