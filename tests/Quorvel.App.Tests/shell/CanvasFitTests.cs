using Quorvel.App.Content.Ui;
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
        Assert.True(size.X >= 1080 - 0.5f && size.Y >= 1920 - 0.5f, $"{size} hides part of the layout");
        Assert.True(Math.Abs(size.X - 1080) < 0.5f || Math.Abs(size.Y - 1920) < 0.5f, $"{size} wastes room on both axes");
    }
}
