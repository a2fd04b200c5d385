using System.Numerics;
using Quorvel.App.Content.Pictures;
using Quorvel.App.Names;
using Quorvel.App.Widgets;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;
using Quorvel.Platform.Imaging;

namespace Quorvel.App.Face;

/// <summary>
/// The "Recent faces" strip: a small round picture per recent face, newest first (<c>RecentFace1</c>, <c>RecentFace2</c>…),
/// each with a button that removes it (<c>RecentFaceRemove1</c>…); one click on a picture uses that face. The pictures are
/// read off the main thread. Hidden while there are none.
/// </summary>
public sealed class RecentFacesStrip : Component
{
    /// <summary>Side of a picture in layout units, and the gap between two.</summary>
    public const float Tile = 104, Gap = 14;

    /// <summary>What a click on a recent face does.</summary>
    public Action<RecentFaces.Entry>? use;

    /// <summary>The row the pictures sit in, centred.</summary>
    public SceneObject? row;

    private RecentFaces? _faces;
    private bool _dirty = true;
    private readonly Dictionary<string, Texture2D> _thumbs = new();
    private readonly HashSet<string> _loading = new();

    /// <summary>A strip under <paramref name="parent"/> at <paramref name="position"/> (its caption above the row).</summary>
    public static RecentFacesStrip Build(SceneObject parent, Vector2 anchor, Vector2 position, Action<RecentFaces.Entry> use, bool es, ColorF captionColor)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = Ui.Rect(parent, "RecentFaces", anchor, position, new Vector2(RecentFaces.Max * (Tile + Gap), Tile + 60));
        var strip = root.AddComponent<RecentFacesStrip>();
        strip.use = use;
        // The caption on top, the pictures under it.
        Ui.Text(root, "RecentFacesTitle", FaceTexts.RecentFacesCaption.In(es), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(900, 44),
            Theme.SmallSize * 0.85f, captionColor, font: "bold").SetPivot(new Vector2(0.5f, 1f));
        strip.row = Ui.Rect(root, "Row", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(RecentFaces.Max * (Tile + Gap), Tile), new Vector2(0.5f, 0f));
        return strip;
    }

    public override void Start()
    {
        _faces = RecentFaces.Of(Game);
        _faces.Changed += OnChanged;
    }

    public override void OnDestroy()
    {
        if (_faces is not null) _faces.Changed -= OnChanged;
    }

    private void OnChanged() => _dirty = true;

    public override void Update()
    {
        if (!_dirty || _faces is null || row is null) return;
        _dirty = false;
        foreach (var child in row.Children.ToArray()) Game.DestroyImmediate(child);
        var entries = _faces.Entries;
        Object.Find("RecentFacesTitle")?.SetActive(entries.Count > 0);
        row.SetActive(entries.Count > 0);
        float total = entries.Count * Tile + Math.Max(0, entries.Count - 1) * Gap;
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            var at = new Vector2(-total / 2 + Tile / 2 + i * (Tile + Gap), 0);
            var b = Ui.Button(row, "RecentFace" + (i + 1), "", new Vector2(0.5f), at, new Vector2(Tile), () => use?.Invoke(entry), ButtonStyle.Glass);
            b.SetPivot(new Vector2(0.5f));
            if (Ui.FaceOf(b) is { } face)
            {
                face.Shape = ImageShape.Ellipse;
                var pic = Ui.Image(face.Object, "Thumb", new Vector2(0.5f), Vector2.Zero, new Vector2(Tile - 10), ColorF.White, null, ImageShape.Ellipse);
                pic.RaycastTarget = false;
                if (_thumbs.TryGetValue(entry.Id, out var tex)) pic.Sprite = Sprite.Create(tex, new Vector2(0.5f));
                else
                {
                    pic.Color = ColorF.Clear;
                    LoadThumb(entry);
                }
            }
            var remove = Ui.IconButton(row, "RecentFaceRemove" + (i + 1), Icons.Close, new Vector2(0.5f), at + new Vector2(Tile / 2 - 12, Tile / 2 - 12), 40,
                () => _faces?.Remove(entry));
            remove.SetPivot(new Vector2(0.5f));
        }
    }

    /// <summary>The face's picture at a small size, decoded off the main thread; the row is built again when it is in.</summary>
    private void LoadThumb(RecentFaces.Entry entry)
    {
        if (_faces is null || !_loading.Add(entry.Id)) return;
        var path = _faces.PathOf(entry, RecentFaces.FaceFile);
        var written = _faces.Written;
        var main = Game.MainThread;
        _ = Task.Run(async () =>
        {
            await written.ConfigureAwait(false);
            var image = ImageDecoder.Load(path, (int)Tile * 2, out _);
            main.Post(() =>
            {
                if (IsDestroyed || image is null) return;
                _thumbs[entry.Id] = Texture2D.FromRgba(image.Width, image.Height, image.Pixels, TextureFormat.RGB24);
                _dirty = true;
            });
        });
    }
}
