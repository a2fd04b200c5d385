using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Platform.Imaging;

namespace Quorvel.Platform.Pickers;

/// <summary>
/// A photo file being read and decoded on a background thread, so a large picture or a file that never ends
/// costs the frame loop nothing. A routine yields it; once <see cref="IsDone"/>, <see cref="Texture"/> (main
/// thread) gives the texture, or null with <see cref="Error"/> saying why.
/// </summary>
public sealed class PendingPhoto : IPendingRequest
{
    private readonly Task<(RgbaImage? Image, string? Error)> _decode;
    private readonly bool _notReadable;
    private readonly bool _mipmaps;
    private Texture2D? _texture;
    private bool _taken;

    internal PendingPhoto(string path, int maxSize, bool markTextureNonReadable, bool generateMipmaps)
    {
        Path = path;
        _notReadable = markTextureNonReadable;
        _mipmaps = generateMipmaps;
        _decode = Task.Run(() =>
        {
            try
            {
                var image = ImageDecoder.Load(path, maxSize, out var error);
                return (image, error);
            }
            catch (Exception e)
            {
                return ((RgbaImage?)null, (string?)("image cannot be loaded: " + e.Message));
            }
        });
    }

    public string Path { get; }

    public bool IsDone => _decode.IsCompleted;

    /// <summary>Completes when the decoding has ended, either way.</summary>
    public Task WhenDone => _decode;

    /// <summary>Why there is no texture; null while loading or when it loaded.</summary>
    public string? Error => IsDone ? _decode.GetAwaiter().GetResult().Error : null;

    /// <summary>The loaded texture, made on first use (main thread); null when the file could not be loaded.</summary>
    public Texture2D? Texture
    {
        get
        {
            if (!IsDone) throw new InvalidOperationException("The photo is still loading.");
            if (_taken) return _texture;
            _taken = true;
            var image = _decode.GetAwaiter().GetResult().Image;
            if (image is null) return null;
            _texture = PhotoTextureLoader.ToTexture(image, _mipmaps);
            _texture.Name = System.IO.Path.GetFileName(Path);
            if (_notReadable) _texture.Apply(updateMipmaps: _mipmaps, makeNoLongerReadable: true);
            return _texture;
        }
    }
}
