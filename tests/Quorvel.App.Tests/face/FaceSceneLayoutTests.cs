using Quorvel.App.Face;
using Quorvel.App.Hosting;
using Quorvel.App.Scenes;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.UI;

namespace Quorvel.App.Tests.Face;

/// <summary>Whatever the window's shape, the framing controls stay off the face square that is captured.</summary>
public sealed class FaceSceneLayoutTests
{
    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(1080, 1920, false)]
    [InlineData(1200, 675, true)] // a full-screen desktop
    [InlineData(1920, 1080, true)]
    public void The_controls_sit_outside_the_face_square(int width, int height, bool beside)
    {
        using var h = new HeadlessHost(width, height);
        var settings = new AppSettings { DataDir = h.DataFolder };
        h.Game.Services.Set(settings);
        SceneCatalog.RegisterAll(h.Game);
        h.Game.Scenes.LoadSceneNow(SceneNames.FaceScene);
        h.Step();
        var screen = h.Game.FindFirst<FaceScreen>()!;
        screen.EditFace(1);
        h.Steps(2);

        Assert.Equal(beside, screen.bars!.Side);
        int side = Math.Min(width, height);
        var square = new Engine.Core.RectF((width - side) / 2f, (height - side) / 2f, side, side);
        Assert.Equal(square.X, screen.square!.ScreenRect().X, 0);
        Assert.Equal(side, screen.square.ScreenRect().Width, 0);
        foreach (var name in new[] { "ConfirmButton", "CameraButton", "GalleryButton", "RotateButton", "ResetButton", "FramingBack" })
        {
            var r = h.Game.AllActive<UIButton>().First(b => b.Object.Name == name).Object.GetComponent<UIRect>()!.ScreenRect();
            bool overlaps = r.X < square.X + square.Width - 1 && r.X + r.Width > square.X + 1 && r.Y < square.Y + square.Height - 1 && r.Y + r.Height > square.Y + 1;
            Assert.False(overlaps, $"{name} at {r} lies on the face square {square}");
        }
    }
}
