using Quorvel.Engine.Rendering;
using Quorvel.Platform.Imaging;

namespace Quorvel.Platform.Pickers;

/// <summary>The pickers' loader: a photo file (JPEG, PNG, WebP, BMP) upright and within a size limit, as a texture.</summary>
public static class PhotoTextureLoader
{
    /// <summary>Null with <paramref name="error"/> set when the file is missing, unreadable, corrupt or over the limits.</summary>
    public static Texture2D? Load(string path, int maxSize, bool markTextureNonReadable, bool generateMipmaps, bool linearColorSpace, out string? error)
    {
        // Textures here are always in sRGB; the linear flag changes nothing on this platform.
        _ = linearColorSpace;
        var image = ImageDecoder.Load(path, maxSize, out error);
        if (image is null) return null;
        var texture = ToTexture(image, generateMipmaps);
        texture.Name = Path.GetFileName(path);
        if (markTextureNonReadable) texture.Apply(updateMipmaps: generateMipmaps, makeNoLongerReadable: true);
        return texture;
    }

    /// <summary>As <see cref="Load"/>, reading and decoding on a background thread.</summary>
    public static PendingPhoto Start(string path, int maxSize, bool markTextureNonReadable, bool generateMipmaps, bool linearColorSpace)
    {
        _ = linearColorSpace;
        return new PendingPhoto(path, maxSize, markTextureNonReadable, generateMipmaps);
    }

    public static Texture2D ToTexture(RgbaImage image, bool mipmaps = true)
    {
        ArgumentNullException.ThrowIfNull(image);
        return Texture2D.FromRgba(image.Width, image.Height, image.Pixels, TextureFormat.RGBA32, mipmaps);
    }
}
