using Quorvel.App.Face;
using Quorvel.App.Hosting;
using Quorvel.App.Names;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.UI;

namespace Quorvel.App.Tests.Face;

/// <summary>Whatever the window's shape, the framing controls stay off the face square that is captured.</summary>
public sealed class FaceSceneLayoutTests
{
    [Theory]
    [InlineData(540, 960, "tall")]
    [InlineData(1080, 1920, "tall")]
    [InlineData(1200, 675, "side")] // a full-screen desktop
    [InlineData(1920, 1080, "side")]
    [InlineData(540, 700, "short")] // too short for the controls above and below in two rows each
    [InlineData(720, 900, "short")]
    // Near-square: the square gives up just enough room for full-size controls, rather than pushing them into its corners.
    [InlineData(1080, 1080, "short")]
    [InlineData(800, 800, "short")]
    [InlineData(1280, 1024, "side")]
    public void The_controls_sit_outside_the_face_square(int width, int height, string layout)
    {
        using var h = new HeadlessHost(width, height);
        var settings = new AppSettings { DataDir = h.DataFolder };
        h.Game.Services.Set(settings);
        QuorvelApp.RegisterScenes(h.Game);
        h.Game.Scenes.LoadSceneNow(SceneNames.FaceScene);
        h.Step();
        var screen = h.Game.FindFirst<FaceScreen>()!;
        // Two dancers, so the face tabs are shown too.
        h.Game.AllActive<UIButton>().First(b => b.Object.Name == "TwoDancers").Click();
        screen.EditFace(1);
        h.Steps(2);

        Assert.Equal(layout == "side", screen.Parts!.Bars.Side);
        Assert.Equal(layout == "short", screen.Parts!.Bars.Short);
        Assert.Equal(layout == "corners", screen.Parts!.Bars.Corners);
        int side = FaceScreen.SquareSide(width, height, screen.Parts!.Canvas.ScaleFactor);
        Assert.True(side >= Math.Min(width, height) * 0.75f, $"the square keeps most of the window: {side}");
        var square = new RectF((width - side) / 2f, (height - side) / 2f, side, side);
        Assert.Equal(square.X, screen.Parts!.Square.ScreenRect().X, 0);
        Assert.Equal(side, screen.Parts!.Square.ScreenRect().Width, 0);

        // Full-size controls: confirm is never shrunk to a pill.
        var confirmRect = screen.Parts!.Confirm.Object.GetComponent<UIRect>()!.ScreenRect();
        Assert.True(confirmRect.Height >= 150 * screen.Parts!.Canvas.ScaleFactor * FramingBars.MinRowScale - 1, $"confirm is {confirmRect}");
        string[] buttons = ["ConfirmButton", "CameraButton", "GalleryButton", "RotateButton", "ResetButton", "FramingBack", "Character1", "Character2"];
        var shown = h.Game.AllActive<UIButton>().Where(b => buttons.Contains(b.Object.Name)).Select(b => b.Object).ToList();
        Assert.Equal(buttons.Length, shown.Count);
        shown.AddRange(new[] { "FramingTitle", "MouseHint" }.Select(n => h.Game.Find(n)).OfType<SceneObject>().Where(o => o.ActiveInHierarchy));
        // Off the square, or on a near-square window off what the square shows: the kind label, the
        // face outline and the lettering (shares of the square, y down from its top).
        RectF Part(float x0, float y0, float x1, float y1) =>
            new(square.X + x0 * side, square.Y + (1 - y1) * side, (x1 - x0) * side, (y1 - y0) * side);
        RectF[] keepOff = layout == "corners"
            ? [Part(0.38f, 0.02f, 0.62f, 0.10f), Part(0.19f, 0.09f, 0.81f, 0.92f), Part(0.15f, 0.92f, 0.85f, 0.99f)]
            : [square];
        foreach (var o in shown)
        {
            var r = o.GetComponent<UIRect>()!.ScreenRect();
            foreach (var k in keepOff)
            {
                bool overlaps = r.X < k.X + k.Width - 1 && r.X + r.Width > k.X + 1 && r.Y < k.Y + k.Height - 1 && r.Y + r.Height > k.Y + 1;
                Assert.False(overlaps, $"{o.Name} at {r} lies on {k} of the face square {square}");
            }
        }
        // No two controls on top of each other.
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
            {
                RectF a = shown[i].GetComponent<UIRect>()!.ScreenRect(), b = shown[j].GetComponent<UIRect>()!.ScreenRect();
                if (shown[i].Parent == shown[j] || shown[j].Parent == shown[i]) continue;
                bool overlap = a.X < b.X + b.Width - 1 && a.X + a.Width > b.X + 1 && a.Y < b.Y + b.Height - 1 && a.Y + a.Height > b.Y + 1;
                Assert.False(overlap, $"{shown[i].Name} at {a} overlaps {shown[j].Name} at {b}");
            }
    }

    [Fact]
    public void On_a_short_window_the_title_gives_way_to_the_face_tabs_and_comes_back_with_one_dancer()
    {
        using var h = new HeadlessHost(540, 700);
        h.Game.Services.Set(new AppSettings { DataDir = h.DataFolder });
        QuorvelApp.RegisterScenes(h.Game);
        h.Game.Scenes.LoadSceneNow(SceneNames.FaceScene);
        h.Step();
        var screen = h.Game.FindFirst<FaceScreen>()!;
        screen.EditFace(1);
        h.Steps(2);
        Assert.True(screen.Parts!.FramingTitle.Object.ActiveInHierarchy);

        h.Game.Store.SetInt(StoredKeys.NumCharacters, 2);
        screen.Parts!.Selection.Refresh();
        h.Steps(2);
        Assert.False(screen.Parts!.FramingTitle.Object.ActiveInHierarchy);
        Assert.True(screen.Parts!.Selection.CharacterTabs!.ActiveInHierarchy);
    }
}
