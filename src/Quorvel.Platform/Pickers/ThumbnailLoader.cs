using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Platform.Imaging;

namespace Quorvel.Platform.Pickers;

/// <summary>
/// Small previews of picture files, decoded on background threads a few at a time and handed to the
/// main thread as textures. The newest requests go first, and requests for pictures no longer shown
/// are dropped before they start.
/// </summary>
public sealed class ThumbnailLoader : IDisposable
{
    private readonly Game _game;
    private readonly Dictionary<string, Texture2D?> _done = new(StringComparer.Ordinal);
    private readonly List<string> _waiting = new();
    private readonly HashSet<string> _running = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _cancel = new();

    public ThumbnailLoader(Game game, int size = 192, int parallel = 3)
    {
        _game = game ?? throw new ArgumentNullException(nameof(game));
        Size = size;
        Parallel = Math.Max(1, parallel);
    }

    public int Size { get; }
    public int Parallel { get; }

    /// <summary>Decodes started and not yet handed back.</summary>
    public int InFlight => _running.Count;

    public int Loaded => _done.Count;

    /// <summary>The thumbnail when it is ready; otherwise asks for it and gives null.</summary>
    public Texture2D? Get(string path)
    {
        if (_done.TryGetValue(path, out var t)) return t;
        if (!_running.Contains(path) && !_waiting.Contains(path)) _waiting.Add(path);
        Pump();
        return null;
    }

    /// <summary>Whether the picture was tried and could not be read.</summary>
    public bool Failed(string path) => _done.TryGetValue(path, out var t) && t is null;

    /// <summary>Forgets waiting requests for pictures that are not in <paramref name="shown"/>.</summary>
    public void KeepOnly(IEnumerable<string> shown)
    {
        var keep = new HashSet<string>(shown, StringComparer.Ordinal);
        _waiting.RemoveAll(p => !keep.Contains(p));
    }

    private void Pump()
    {
        while (_running.Count < Parallel && _waiting.Count > 0 && !_cancel.IsCancellationRequested)
        {
            var path = _waiting[^1];
            _waiting.RemoveAt(_waiting.Count - 1);
            _running.Add(path);
            var token = _cancel.Token;
            int size = Size;
            _ = Task.Run(() =>
            {
                var image = token.IsCancellationRequested ? null : ImageDecoder.Load(path, size, out _);
                _game.MainThread.Post(() => Finish(path, image));
            }, CancellationToken.None);
        }
    }

    private void Finish(string path, RgbaImage? image)
    {
        _running.Remove(path);
        if (_cancel.IsCancellationRequested) return;
        _done[path] = image is null ? null : PhotoTextureLoader.ToTexture(image, mipmaps: false);
        Pump();
    }

    public void Dispose()
    {
        _cancel.Cancel();
        _waiting.Clear();
        foreach (var t in _done.Values) t?.Destroy();
        _done.Clear();
        _cancel.Dispose();
    }
}
