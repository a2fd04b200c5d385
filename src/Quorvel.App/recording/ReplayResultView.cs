using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

namespace Quorvel.App.Recording;

/// <summary>
/// The result panel's preview: once the panel shows, the poster picture of the finished video (the moment
/// the recording found the faces best from the front, else its middle) is decoded in the background and put
/// in the frame, and the play badge moves clear of the faces.
/// </summary>
public sealed class ReplayResultView : Component
{
    public ReplayCam? Cam;
    public UIImage? Still;
    public SceneObject? PlayBadge;

    private string? _loadedFor;
    private Texture2D? _texture;

    public override void OnEnable()
    {
        if (Cam?.ruta is not { } path || path == _loadedFor || Still is null) return;
        _loadedFor = path;
        var game = Game;
        var still = Still;
        double at = Cam.PosterSeconds ?? Cam.StopTime / 2;
        PlaceBadge();
        _ = LoadAsync(game, still, path, at, Cam.FfmpegPath);
    }

    private async Task LoadAsync(Game game, UIImage still, string path, double at, string? ffmpeg)
    {
        Texture2D? texture;
        try
        {
            texture = await ReplayStill.LoadAsync(path, at, ffmpeg).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException or OperationCanceledException
                                      or System.ComponentModel.Win32Exception)
        {
            game.MainThread.Post(() => game.Log.Info("aaa ReplayResultView-1: no preview picture: " + e.Message));
            return;
        }
        if (texture is null) return;
        game.MainThread.Post(() =>
        {
            if (IsDestroyed || still.IsDestroyed)
            {
                texture.Destroy();
                return;
            }
            _texture?.Destroy();
            _texture = texture;
            still.Sprite = Sprite.Create(texture, new System.Numerics.Vector2(0.5f));
            still.Object.SetActive(true);
        });
    }

    /// <summary>
    /// Puts the play badge where it covers no face: beside the picture when the frame has room there (a portrait
    /// video in the wide frame), else below the dancers' heads when there is room, else above them; in the
    /// middle when the poster's faces are not known.
    /// </summary>
    public void PlaceBadge()
    {
        if (Cam is null || Still is null || PlayBadge?.GetComponent<UIRect>() is not { } badge) return;
        var box = Still.Object.GetComponent<UIRect>()!.SizeDelta;
        float aspect = Cam.videoHeight > 0 ? (float)Cam.videoWidth / Cam.videoHeight : 1f;
        float shownH = MathF.Min(box.Y, box.X / aspect), shownW = shownH * aspect;
        float diameter = badge.SizeDelta.Y;
        float margin = (box.X - shownW) / 2;
        if (margin >= diameter + 10)
        {
            badge.AnchoredPosition = new System.Numerics.Vector2((shownW + margin) / 2, 0);
            return;
        }
        if (Cam.PosterSeconds is null) { badge.AnchoredPosition = System.Numerics.Vector2.Zero; return; }
        float radius = diameter / 2 / shownH + 0.03f;
        var (bottom, top) = Heads(Cam.PosterFaces);
        // Half way between the heads and the picture's edge: below them when there is room, else above.
        float y = bottom >= 2 * radius ? bottom / 2
            : 1 - top >= 2 * radius ? (1 + top) / 2
            : radius;
        badge.AnchoredPosition = new System.Numerics.Vector2(0, (y - 0.5f) * shownH);
    }

    /// <summary>The heads around the faces' box (y up, 0 to 1): the hair above a face reaches about half its height again.</summary>
    public static (float Bottom, float Top) Heads(RectF faces) =>
        (MathF.Max(0, faces.Y - faces.Height * 0.15f), MathF.Min(1, faces.Y + faces.Height * 1.6f));

    public override void OnDestroy() => _texture?.Destroy();
}
