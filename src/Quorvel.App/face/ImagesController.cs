using System.Collections;
using System.Numerics;
using Quorvel.App.Names;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;
using Quorvel.Platform.Imaging;
using Quorvel.Platform.Notices;

namespace Quorvel.App.Face;

/// <summary>
/// The second way to a face texture: a square face frame with bars above and below it; on confirm a
/// screenshot of the whole screen goes to "photoName.png" in the data folder, is read back, cropped to
/// its centred square, resampled to the frame's width and put on <see cref="faceMaterial"/>.
/// </summary>
public sealed class ImagesController : Component
{
    public const string ScreenshotName = "/photoName.png";

    /// <summary>The one line a user gets when the screenshot cannot be read back; the screen stays as it was.</summary>
    public const string ShotUnreadable = "The framed face could not be saved to “{0}”: check that the folder can be written, then confirm again";

    public UIImage? marcoCara;
    public UIImage? Top;
    public UIImage? Down;
    public float screenX;
    public float screenY;
    public Texture2D? texture;
    public string url = "";
    public Material? faceMaterial;
    public SceneObject? marcoCaraGO;

    /// <summary>Raised when a confirm ends without a face because the screenshot could not be read back.</summary>
    public event Action? ReadBackFailed;

    // Set once this confirm's screenshot is on disk: an older file left there must not become the face.
    private bool _written;

    public override void Start()
    {
        var frame = marcoCara?.Rect;
        if (frame is not null)
        {
            var size = frame.Size;
            frame.Size = new Vector2(size.X, size.X);
            frame.AnchoredPosition = Vector2.Zero;
            frame.Transform.LocalPosition = Vector3.Zero;
        }
        var own = Object.GetComponent<UIRect>();
        if (own is not null)
        {
            var s = own.Size;
            screenX = s.X;
            screenY = s.Y;
        }
        float frameHeight = frame?.Size.Y ?? 0;
        foreach (var bar in new[] { Top?.Rect, Down?.Rect })
            if (bar is not null) bar.Size = new Vector2(bar.Size.X, screenY - frameHeight);
    }

    public void TakeScreenShot() => StartRoutine(SaveAndUse());

    public IEnumerator SaveAndUse()
    {
        marcoCaraGO?.SetActive(false);
        url = Game.DataFolder + ScreenshotName;
        _written = false;
        var shot = StartRoutine(TakeScreenshot(url));
        // The screenshot is written at the end of this frame; read it in the next. A confirm that comes after
        // this frame's end (a script's click) has its screenshot a frame later, so wait for the write itself.
        yield return shot;

        if (!_written || ReadBack(url) is not { } decoded)
        {
            LogError("aaa ImagesController-1: the screenshot " + url + " could not be read back");
            // Nothing else changes: the frame comes back and the user can confirm again.
            marcoCaraGO?.SetActive(true);
            Game.Services.Get<INoticePresenter>()?.Show(ShotUnreadable, url);
            ReadBackFailed?.Invoke();
            yield break;
        }
        int side = (int)screenX;
        texture = ResampleAndCrop(decoded, side, side);
        faceMaterial?.SetTexture(Material.MainTexProperty, texture);
        Game.Scenes.LoadScene(SceneNames.MainScene);
    }

    /// <summary>Writes a PNG of the whole drawn screen (24-bit, no alpha) to <paramref name="screen_path"/>.</summary>
    public IEnumerator TakeScreenshot(string screen_path)
    {
        yield return WaitForEndOfFrame.Instance;
        int w = Game.ScreenWidth, h = Game.ScreenHeight;
        var shot = new Texture2D(w, h, TextureFormat.RGB24, mipmaps: false);
        shot.ReadPixels(Game, new RectInt(0, 0, w, h), 0, 0);
        shot.Apply();
        var png = shot.EncodeToPng();
        shot.Destroy();
        try
        {
            File.WriteAllBytes(screen_path, png);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogError("aaa ImagesController-2: the screenshot could not be written to " + screen_path + ": " + e.Message);
            yield break;
        }
        _written = true;
        Log("Screenshot (" + screen_path + ") saved!");
    }

    /// <summary>The PNG at <paramref name="path"/> decoded, or null when it is not there or not a picture.</summary>
    private static Texture2D? ReadBack(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return null;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var decoded = new Texture2D(2, 2);
        return decoded.LoadImage(bytes) ? decoded : null;
    }

    /// <summary>
    /// A new texture: the centred part of <paramref name="source"/> with the target's aspect ratio, resampled
    /// bilinearly to <paramref name="targetWidth"/> × <paramref name="targetHeight"/> (32-bit, with mipmaps).
    /// </summary>
    public static Texture2D ResampleAndCrop(Texture2D source, int targetWidth, int targetHeight)
    {
        ArgumentNullException.ThrowIfNull(source);
        var image = new RgbaImage(source.Width, source.Height, source.RawBytes.ToArray());
        var result = ImageResampler.ResampleAndCrop(image, targetWidth, targetHeight);
        var tex = Texture2D.FromRgba(targetWidth, targetHeight, result.Pixels, TextureFormat.RGBA32, mipmaps: true);
        tex.Apply(updateMipmaps: true);
        return tex;
    }
}
