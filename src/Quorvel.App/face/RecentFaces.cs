using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Face;

/// <summary>
/// The last faces confirmed, newest first, at most <see cref="Max"/>, kept in the data folder across launches (the
/// faces themselves are cleared at every launch): each one's captured face, the photo it was framed from and that
/// framing, so one click can make it a dancer's face again and the face screen can show the photo as framed.
/// Files are written and read off the main thread; the list is changed on the main thread only.
/// </summary>
public sealed class RecentFaces
{
    public const int Max = 8;
    public const string FolderName = "recent-faces";
    public const string FaceFile = "face.png", PhotoFile = "photo.png", FramingFile = "framing.txt";
    private const string OrderFile = "order.txt";

    /// <summary>One kept face: its folder's name, and the framing its photo had when it was confirmed.</summary>
    public sealed record Entry(string Id, Vector3 FitScale, FramingPose Home, FramingPose Pose, float PixelsPerUnit);

    /// <summary>A kept face read back: the face texture, the photo as a sprite, and the entry.</summary>
    public sealed record Loaded(Entry Entry, Texture2D Face, Sprite Photo);

    private readonly Game _game;
    private readonly List<Entry> _entries = new();
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Sprite, string> _photos = new();
    private Task _writes = Task.CompletedTask;

    private RecentFaces(Game game)
    {
        _game = game;
        Folder = Path.Combine(game.DataFolder, FolderName);
        Read();
    }

    /// <summary>The game's recent faces, read from the data folder on first use.</summary>
    public static RecentFaces Of(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        return game.Services.GetOrAdd(() => new RecentFaces(game));
    }

    public string Folder { get; }

    /// <summary>Newest first.</summary>
    public IReadOnlyList<Entry> Entries => _entries;

    /// <summary>Raised on the main thread when the list changes.</summary>
    public event Action? Changed;

    /// <summary>Completes when every file written so far is on disk (tests, and the app's own reads).</summary>
    public Task Written => _writes;

    /// <summary>The recent face a photo on screen was kept as or read back from, if any.</summary>
    public string? IdOf(Sprite photo) => photo is not null && _photos.TryGetValue(photo, out var id) && _entries.Any(e => e.Id == id) ? id : null;

    public string PathOf(Entry entry, string file)
    {
        ArgumentNullException.ThrowIfNull(entry);
        return Path.Combine(Folder, entry.Id, file);
    }

    /// <summary>
    /// Keeps a face just confirmed as the newest. <paramref name="id"/> names the recent face it was made from, if
    /// any: that one moves to the front with its new framing instead of being kept twice.
    /// </summary>
    public Entry Add(Texture2D face, Sprite photo, Vector3 fitScale, FramingPose home, FramingPose pose, string? id = null)
    {
        ArgumentNullException.ThrowIfNull(face);
        ArgumentNullException.ThrowIfNull(photo);
        var old = id is null ? null : _entries.FirstOrDefault(e => e.Id == id);
        var entry = new Entry(old?.Id ?? NewId(), fitScale, home, pose, photo.PixelsPerUnit);
        if (old is not null) _entries.Remove(old);
        _entries.Insert(0, entry);
        _photos.AddOrUpdate(photo, entry.Id);
        var dropped = _entries.Skip(Max).ToList();
        if (_entries.Count > Max) _entries.RemoveRange(Max, _entries.Count - Max);
        var order = _entries.Select(e => e.Id).ToList();
        // The pixels are copied here; the encoding and writing happen off the main thread.
        // A face kept before keeps its photo; its face is the one just confirmed, framed anew maybe.
        (int W, int H, byte[] Rgba)? faceShot = Pixels(face);
        (int W, int H, byte[] Rgba)? photoShot = old is null && photo.Texture is Texture2D pt ? Pixels(pt) : null;
        string dir = Path.Combine(Folder, entry.Id);
        Write(() =>
        {
            Directory.CreateDirectory(dir);
            if (faceShot is { } f) Atomic(Path.Combine(dir, FaceFile), PngCodec.Encode(f.W, f.H, MemoryMarshal.Cast<byte, Color32>(f.Rgba), false));
            if (photoShot is { } p) Atomic(Path.Combine(dir, PhotoFile), PngCodec.Encode(p.W, p.H, MemoryMarshal.Cast<byte, Color32>(p.Rgba), false));
            Atomic(Path.Combine(dir, FramingFile), System.Text.Encoding.UTF8.GetBytes(Format(entry)));
            foreach (var d in dropped) Directory.Delete(Path.Combine(Folder, d.Id), recursive: true);
            Atomic(Path.Combine(Folder, OrderFile), System.Text.Encoding.UTF8.GetBytes(string.Join('\n', order)));
        });
        Changed?.Invoke();
        return entry;
    }

    /// <summary>Forgets the recent face <paramref name="entry"/> and its files.</summary>
    public void Remove(Entry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (!_entries.Remove(entry)) return;
        var order = _entries.Select(e => e.Id).ToList();
        Write(() =>
        {
            Atomic(Path.Combine(Folder, OrderFile), System.Text.Encoding.UTF8.GetBytes(string.Join('\n', order)));
            var dir = Path.Combine(Folder, entry.Id);
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        });
        Changed?.Invoke();
    }

    /// <summary>Reads a kept face back off the main thread; <paramref name="done"/> gets it (or null, logged) on the main thread.</summary>
    public void Load(Entry entry, Action<Loaded?> done)
    {
        ArgumentNullException.ThrowIfNull(entry);
        ArgumentNullException.ThrowIfNull(done);
        string face = PathOf(entry, FaceFile), photo = PathOf(entry, PhotoFile);
        var writes = _writes;
        var main = _game.MainThread;
        _ = Task.Run(async () =>
        {
            await writes.ConfigureAwait(false);
            (int Width, int Height, byte[] Rgba)? f = null, p = null;
            try
            {
                f = PngCodec.TryDecode(await File.ReadAllBytesAsync(face).ConfigureAwait(false));
                p = PngCodec.TryDecode(await File.ReadAllBytesAsync(photo).ConfigureAwait(false));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                main.Post(() => _game.Log.Error("aaa RecentFaces-1: the recent face " + entry.Id + " could not be read: " + e.Message));
            }
            main.Post(() =>
            {
                if (f is not { } fd || p is not { } pd)
                {
                    done(null);
                    return;
                }
                var faceTex = Texture2D.FromRgba(fd.Width, fd.Height, fd.Rgba, TextureFormat.RGB24);
                faceTex.Name = "FaceSnapshot";
                faceTex.Apply();
                var photoTex = Texture2D.FromRgba(pd.Width, pd.Height, pd.Rgba);
                photoTex.Name = "RecentPhoto";
                var sprite = new Sprite(photoTex, new RectF(0, 0, pd.Width, pd.Height), new Vector2(0.5f, 0.5f), entry.PixelsPerUnit);
                _photos.AddOrUpdate(sprite, entry.Id);
                done(new Loaded(entry, faceTex, sprite));
            });
        });
    }

    private void Write(Action write)
    {
        var before = _writes;
        var log = _game.Log;
        var main = _game.MainThread;
        _writes = Task.Run(async () =>
        {
            await before.ConfigureAwait(false);
            try
            {
                write();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                main.Post(() => log.Error("aaa RecentFaces-2: the recent faces could not be written to " + Folder + ": " + e.Message));
            }
        });
    }

    private static (int W, int H, byte[] Rgba) Pixels(Texture2D t) => (t.Width, t.Height, t.RawBytes.ToArray());

    private static void Atomic(string path, byte[] bytes)
    {
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }

    private static string NewId() => DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..6];

    private static string Format(Entry e) => string.Join(' ', new[]
    {
        e.FitScale.X, e.FitScale.Y, e.FitScale.Z,
        e.Home.Position.X, e.Home.Position.Y, e.Home.Scale, e.Home.TurnDegrees,
        e.Pose.Position.X, e.Pose.Position.Y, e.Pose.Scale, e.Pose.TurnDegrees,
        e.PixelsPerUnit,
    }.Select(v => v.ToString("R", CultureInfo.InvariantCulture)));

    private static Entry? Parse(string id, string text)
    {
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 12) return null;
        var v = new float[12];
        for (int i = 0; i < 12; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]) || !float.IsFinite(v[i])) return null;
        return new Entry(id, new Vector3(v[0], v[1], v[2]), new FramingPose(new Vector2(v[3], v[4]), v[5], v[6]),
            new FramingPose(new Vector2(v[7], v[8]), v[9], v[10]), v[11] > 0 ? v[11] : 100f);
    }

    /// <summary>The list as the order file names it, keeping only faces whose three files are there and read.</summary>
    private void Read()
    {
        try
        {
            var order = Path.Combine(Folder, OrderFile);
            if (!File.Exists(order)) return;
            foreach (var id in File.ReadAllLines(order).Select(l => l.Trim()).Where(l => l.Length > 0).Distinct().Take(Max))
            {
                // Names this folder made itself: nothing from the file leads out of it.
                if (id.IndexOfAny(['/', '\\', '.']) >= 0) continue;
                var dir = Path.Combine(Folder, id);
                if (!File.Exists(Path.Combine(dir, FaceFile)) || !File.Exists(Path.Combine(dir, PhotoFile))) continue;
                var framing = Path.Combine(dir, FramingFile);
                if (File.Exists(framing) && Parse(id, File.ReadAllText(framing)) is { } entry) _entries.Add(entry);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _game.Log.Error("aaa RecentFaces-3: the recent faces could not be read from " + Folder + ": " + e.Message);
        }
    }
}
