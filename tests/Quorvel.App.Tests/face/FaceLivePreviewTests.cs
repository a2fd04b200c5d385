using System.Numerics;
using Quorvel.App.Face;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Tests.Face;

public sealed class FaceLivePreviewTests
{
    /// <summary>A 200 × 100 photo: left half red, right half blue, one green pixel at (150, 30).</summary>
    private static (Texture2D Photo, Sprite Sprite) Photo()
    {
        var t = new Texture2D(200, 100, TextureFormat.RGB24);
        for (int y = 0; y < 100; y++)
            for (int x = 0; x < 200; x++)
                t.SetPixel(x, y, x < 100 ? new Color32(255, 0, 0) : new Color32(0, 0, 255));
        t.SetPixel(150, 30, new Color32(0, 255, 0));
        return (t, Sprite.Create(t, new Vector2(0.5f)));
    }

    private static Color32 At(Texture2D t, float u, float v) => t.GetPixel((int)(u * t.Width), (int)(v * t.Height));

    [Fact]
    public void The_cut_is_the_square_as_the_photo_sits_in_it()
    {
        var (photo, sprite) = Photo();
        var target = new Texture2D(108, 108, TextureFormat.RGB24);
        // 10.8 square units per photo pixel: the photo's 100 rows span the whole square's height.
        FaceLivePreview.Cut(photo, sprite, new FramingPose(Vector2.Zero, 10.8f * sprite.PixelsPerUnit, 0), target);

        Assert.Equal(new Color32(255, 0, 0), At(target, 0.45f, 0.5f));
        Assert.Equal(new Color32(0, 0, 255), At(target, 0.55f, 0.5f));
    }

    [Fact]
    public void The_cut_follows_the_photo_moved_and_turned()
    {
        var (photo, sprite) = Photo();
        var target = new Texture2D(108, 108, TextureFormat.RGB24);
        // Half a turn: the blue right half now shows on the left; moved 540 units right, the red half leaves the square.
        FaceLivePreview.Cut(photo, sprite, new FramingPose(Vector2.Zero, 10.8f * 100, 180), target);
        Assert.Equal(new Color32(0, 0, 255), At(target, 0.45f, 0.5f));

        FaceLivePreview.Cut(photo, sprite, new FramingPose(new Vector2(540, 0), 10.8f * 100, 0), target);
        Assert.Equal(new Color32(255, 0, 0), At(target, 0.9f, 0.5f));
        Assert.NotEqual(new Color32(0, 0, 255), At(target, 0.1f, 0.5f));
    }

    [Fact]
    public void A_photo_pixel_lands_where_the_pose_puts_it()
    {
        var (photo, sprite) = Photo();
        var target = new Texture2D(216, 216, TextureFormat.RGB24);
        // Pixel (150, 30)'s middle is (50.5, -19.5) pixels from the photo's centre, 5 units a pixel: this shift puts it
        // under the middle of target pixel (108, 108), which is 2.5 units from the square's centre.
        var pose = new FramingPose(new Vector2(2.5f - 252.5f, 2.5f + 97.5f), 5f * 100, 0);
        FaceLivePreview.Cut(photo, sprite, pose, target);

        Assert.Equal(new Color32(0, 255, 0), target.GetPixel(108, 108));
    }
}
