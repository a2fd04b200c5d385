using System.Collections;
using System.Numerics;
using Quorvel.App.Names;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;
using Quorvel.Platform.Imaging;

namespace Quorvel.App.Face;

/// <summary>
/// The second way to a face texture: a square face frame with bars above and below it; on confirm a
/// screenshot of the whole screen goes to "photoName.png" in the data folder, is read back, cropped to
/// its centred square, resampled to the frame's width and put on <see cref="faceMaterial"/>.
/// </summary>
public sealed class ImagesController : Component
{
    public const string ScreenshotName = "/photoName.png";

    public UIImage? marcoCara;
    public UIImage? Top;
    public UIImage? Down;
    public float screenX;
    public float screenY;
    public Texture2D? texture;
    public string url = "";
    public Material? faceMaterial;
    public SceneObject? marcoCaraGO;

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
        StartRoutine(TakeScreenshot(url));
        // The screenshot is written at the end of this frame; read it in the next.
        yield return null;

        var decoded = new Texture2D(2, 2);
        if (!File.Exists(url) || !decoded.LoadImage(File.ReadAllBytes(url)))
        {
            LogError("aaa ImagesController-1: the screenshot " + url + " could not be read back");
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
        File.WriteAllBytes(screen_path, png);
        Log("Screenshot (" + screen_path + ") saved!");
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
