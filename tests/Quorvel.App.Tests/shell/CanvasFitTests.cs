/*
 * Checks how the layout, made for 1080 by 1920 units, fits windows of other shapes. Each test
 * opens a ShellHost at a given size, steps it so that positions are worked out, and measures the
 * canvas, the corner buttons or the backdrop.
 */
using Quorvel.App.Content.Pictures;
using Quorvel.App.Names;
using Quorvel.App.Widgets;
using Quorvel.Engine.UI;

namespace Quorvel.App.Tests.Shell;

public sealed class CanvasFitTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1024, 640)]
    [InlineData(1080, 1080)]
    [InlineData(400, 1000)]
    [InlineData(1920, 1080)]
    public void The_whole_layout_stays_on_screen_whatever_the_window_shape(int w, int h)
    {
        using var host = new ShellHost(w, h);
        var canvas = Ui.Canvas(host.Game).GetComponent<Canvas>()!;
        host.Step();
        var size = canvas.Size;
        // The canvas may be larger than the layout but not smaller: a 1920 by 1080 window has
        // scale 0.5625 and a canvas of about 3413 by 1920.
        Assert.True(size.X >= 1080 - 0.5f && size.Y >= 1920 - 0.5f, $"{size} hides part of the layout");
        // One axis must fit exactly, otherwise the layout is drawn smaller than the window allows.
        Assert.True(Math.Abs(size.X - 1080) < 0.5f || Math.Abs(size.Y - 1920) < 0.5f, $"{size} wastes room on both axes");
    }

    [Theory]
    [InlineData(540, 960, SceneNames.DanceChoice)]
    [InlineData(540, 700, SceneNames.DanceChoice)]
    [InlineData(1280, 720, SceneNames.DanceChoice)]
    [InlineData(540, 700, "4-India")]
    [InlineData(1280, 720, "4-India")]
    public void Back_and_rate_buttons_keep_to_the_window_corners_on_any_window(int w, int h, string scene)
    {
        using var host = ShellHost.WithAppScenes(w, h);
        host.Game.Scenes.LoadSceneNow(scene);
        host.Steps(2);
        // The tighter axis sets the scale: 540 by 700 gives min(0.5, 0.365) = 0.365, and the
        // margin shrinks with it.
        float k = Math.Min(w / 1080f, h / 1920f), margin = Theme.Margin * k;
        var back = host.Game.AllActive<UIButton>().First(b => b.Object.Name == "BackButton").Object.GetComponent<UIRect>()!.ScreenRect();
        Assert.InRange(back.X, margin - 1, margin + 1);
        // In the dance choice scene only the back button is checked.
        if (scene == SceneNames.DanceChoice) return;
        var rate = host.Game.AllActive<UIButton>().First(b => b.Object.Name == "RateButton").Object.GetComponent<UIRect>()!.ScreenRect();
        // Measured from the window's right edge to the button's right edge.
        Assert.InRange(w - (rate.X + rate.Width), margin - 1, margin + 1);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(540, 700)]
    [InlineData(1280, 720)]
    [InlineData(400, 1000)]
    public void The_backdrop_covers_the_window_at_its_own_shape(int w, int h)
    {
        using var host = new ShellHost(w, h);
        var canvas = Ui.Canvas(host.Game);
        var backdrop = Ui.Backdrop(canvas);
        host.Step();
        var r = backdrop.Rect!.ScreenRect();
        Assert.True(r.X <= 0.5f && r.Y <= 0.5f && r.X + r.Width >= w - 0.5f && r.Y + r.Height >= h - 0.5f, $"{r} leaves part of {w}x{h} bare");
        // The picture keeps about 9:16, which is 0.5625, so it covers other windows by overflowing
        // and not by stretching.
        Assert.InRange(r.Width / r.Height, 0.5615f, 0.5635f);
    }
}
