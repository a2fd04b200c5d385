/*
 * Fills the result panel's frame with a picture from the video at Cam.ruta. Enabling the component
 * reads the path and time, then LoadAsync awaits the decoded texture and posts it back to the main
 * thread, where the sprite is swapped. The texture shown belongs to this component, which destroys
 * it on replacement and in OnDestroy.
 */
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

namespace Quorvel.App.Stage;

/// <summary>
/// The result panel's preview: once the panel shows, one picture from the middle of the finished
/// video is decoded in the background and put in the frame.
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
        // Set before the load starts, so enabling the panel again for the same path does not
        // decode it twice.
        _loadedFor = path;
        var game = Game;
        var still = Still;
        double at = Cam.StopTime / 2;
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
            // The view or the frame may have gone during the decode; nothing else owns the texture
            // yet, so it is released here.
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

    public override void OnDestroy() => _texture?.Destroy();
}
