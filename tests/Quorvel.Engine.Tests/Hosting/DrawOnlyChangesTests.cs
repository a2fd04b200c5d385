using System.Collections;
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

namespace Quorvel.Engine.Tests.Hosting;

public sealed class DrawOnlyChangesTests : IDisposable
{
    private readonly HeadlessHost _host = new(540, 960, frameTime: 1f / 30);
    private readonly Probe _probe = new();
    private Game Game => _host.Game;

    public DrawOnlyChangesTests()
    {
        Game.Graphics = _probe;
        Game.Pacing.DrawOnlyChanges = true;
        // No refresh on the clock: a slow machine must not draw a frame the test expects skipped.
        Game.Pacing.RefreshSeconds = double.PositiveInfinity;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A see-through backdrop over the 3D, a solid card in the middle (layout 200..880 × 560..1360), a badge on the card, a note beside it, a texture picture and a mesh.</summary>
    private sealed class Screen
    {
        public UIRect Badge = null!, Note = null!, HalfHidden = null!;
        public UIImage Card = null!, Picture = null!;
        public UIText Label = null!;
        public Texture2D Texture = null!;
        public MeshRenderer Mesh = null!;
    }

    private Screen Build()
    {
        var s = new Screen();
        var canvas = Game.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        UIRect Rect(string name, Vector2 centre, Vector2 size)
        {
            var r = Game.CreateObject(name, canvas).AddComponent<UIRect>();
            r.Place(Vector2.Zero, centre, size, new Vector2(0.5f));
            return r;
        }
        Rect("backdrop", new Vector2(540, 960), new Vector2(1080, 1920)).Object.AddComponent<UIImage>().Color = new ColorF(0.2f, 0.1f, 0.3f, 0.6f);
        s.Badge = Rect("badge under the card", new Vector2(540, 960), new Vector2(100, 100));
        s.Badge.Object.AddComponent<UIImage>().Shape = ImageShape.Ellipse;
        s.HalfHidden = Rect("half under the card", new Vector2(200, 960), new Vector2(100, 100));
        s.HalfHidden.Object.AddComponent<UIImage>();
        s.Note = Rect("note", new Vector2(100, 300), new Vector2(80, 80));
        s.Note.Object.AddComponent<UIImage>();
        s.Texture = new Texture2D(4, 4);
        var picture = Rect("picture", new Vector2(900, 300), new Vector2(100, 100));
        s.Picture = picture.Object.AddComponent<UIImage>();
        s.Picture.Sprite = Sprite.Create(s.Texture, new Vector2(0.5f));
        var card = Rect("card", new Vector2(540, 960), new Vector2(680, 800));
        s.Card = card.Object.AddComponent<UIImage>();
        s.Card.Shape = ImageShape.RoundedRectangle;
        s.Card.CornerRadius = 24;
        s.Label = Rect("label", new Vector2(540, 1700), new Vector2(600, 100)).Object.AddComponent<UIText>();
        s.Label.Text = "Start";
        s.Mesh = Game.CreateObject("figure").AddComponent<MeshRenderer>();
        s.Mesh.Mesh = Engine.Rendering.Mesh.Quad();
        return s;
    }

    private bool StepDrawn()
    {
        int before = _probe.Renders;
        _host.Step();
        Assert.Equal(Game.Pacing.FrameDrawn, _probe.Renders > before);
        return Game.Pacing.FrameDrawn;
    }

    public static TheoryData<string, bool> Changes => new()
    {
        { "nothing", false },
        { "the same position set again", false },
        { "a note moves", true },
        { "a note changes colour", true },
        { "a label's text changes", true },
        { "a picture's texture gets new pixels", true },
        { "a badge under the solid card moves", false },
        { "a badge under the solid card changes colour", false },
        { "a picture half under the card moves", true },
        { "the card turns see-through, so the badge under it shows", true },
        { "a figure moves in 3D", true },
        { "a redraw is asked for", true },
        { "a routine waits for the end of the frame", true },
        { "a recording holds the rate", true },
        { "the window is minimised and a note moves", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frame_is_drawn_only_when_what_it_shows_changed(string change, bool drawn)
    {
        var s = Build();
        Assert.True(StepDrawn());
        Assert.False(StepDrawn());
        IDisposable? hold = null;
        switch (change)
        {
            case "nothing": break;
            case "the same position set again": s.Note.AnchoredPosition = s.Note.AnchoredPosition; break;
            case "a note moves": s.Note.AnchoredPosition += new Vector2(0, 6); break;
            case "a note changes colour": s.Note.Object.GetComponent<UIImage>()!.Color = ColorF.Black; break;
            case "a label's text changes": s.Label.Text = "Stop"; break;
            case "a picture's texture gets new pixels": s.Texture.SetPixel(1, 1, Color32.Black); s.Texture.Apply(); break;
            case "a badge under the solid card moves": s.Badge.AnchoredPosition += new Vector2(0, 6); break;
            case "a badge under the solid card changes colour": s.Badge.Object.GetComponent<UIImage>()!.Color = ColorF.Black; break;
            case "a picture half under the card moves": s.HalfHidden.AnchoredPosition += new Vector2(0, 6); break;
            case "the card turns see-through, so the badge under it shows":
                s.Card.Color = ColorF.White.WithAlpha(0.9f);
                Assert.True(StepDrawn());
                s.Badge.AnchoredPosition += new Vector2(0, 6);
                break;
            case "a figure moves in 3D": s.Mesh.Transform.LocalPosition += new Vector3(0, 0.1f, 0); break;
            case "a redraw is asked for": Game.Pacing.RequestRedraw(); break;
            case "a routine waits for the end of the frame":
                Game.CreateObject("reader").AddComponent<Reader>().StartRoutine(Reader.AtEndOfFrame());
                break;
            case "a recording holds the rate": hold = Game.Pacing.HoldRate(30); break;
            case "the window is minimised and a note moves":
                Game.Pacing.ScreenHidden = true;
                s.Note.AnchoredPosition += new Vector2(0, 6);
                break;
        }
        Assert.Equal(drawn, StepDrawn());
        hold?.Dispose();
        Game.Pacing.ScreenHidden = false;
        // Once drawn (or skipped), the same picture is not drawn twice; a change made while minimised shows when the
        // window is back, and the first frame after a recording is drawn (its look was not worked out meanwhile).
        Assert.Equal(change is "the window is minimised and a note moves" or "a recording holds the rate", StepDrawn());
        Assert.False(StepDrawn());
    }

    [Fact]
    public void Frames_not_drawn_still_run_the_game_and_end_by_keeping_the_picture_shown()
    {
        Build();
        var counter = Game.CreateObject("counter").AddComponent<Counter>();
        _host.Steps(5);
        Assert.Equal(5, counter.Updates);
        Assert.Equal(1, _probe.Renders);
        Assert.Equal(1, _probe.Presents);
        Assert.Equal(4, _probe.Kept);
        Assert.Equal((1, 4), (Game.Pacing.DrawnFrames, Game.Pacing.SkippedFrames));
    }

    [Fact]
    public void Without_drawing_only_changes_every_frame_is_drawn()
    {
        Build();
        Game.Pacing.DrawOnlyChanges = false;
        _host.Steps(4);
        Assert.Equal(4, _probe.Renders);
        Assert.Equal(0, _probe.Kept);
    }

    [Fact]
    public void A_3D_view_under_a_full_screen_solid_panel_counts_only_while_the_UI_shows_a_camera_picture()
    {
        var s = Build();
        var cover = Game.CreateObject("cover", s.Card.Object.Parent).AddComponent<UIRect>();
        cover.Place(Vector2.Zero, new Vector2(540, 960), new Vector2(1080, 1920), new Vector2(0.5f));
        cover.Object.AddComponent<UIImage>();
        Assert.True(StepDrawn());
        s.Mesh.Transform.LocalPosition += new Vector3(0, 0.1f, 0);
        Assert.False(StepDrawn());

        // A camera drawing into a texture shown above the panel: its view can be seen.
        var target = new RenderTexture(32, 32);
        Game.CreateObject("preview camera").AddComponent<Camera>().TargetTexture = target;
        var shown = Game.CreateObject("preview", cover.Object.Parent).AddComponent<UIRect>();
        shown.Place(Vector2.Zero, new Vector2(540, 960), new Vector2(200, 200), new Vector2(0.5f));
        shown.Object.AddComponent<UIImage>().Sprite = Sprite.Create(target, new Vector2(0.5f));
        Assert.True(StepDrawn());
        // Drawing into the texture is no change of its own.
        Assert.False(StepDrawn());
        s.Mesh.Transform.LocalPosition += new Vector3(0, 0.1f, 0);
        Assert.True(StepDrawn());
    }

    [Fact]
    public void Endless_motion_steps_at_the_calm_rate_only_on_a_screen_left_alone()
    {
        var pacing = new FramePacing { CalmMotionRate = 15, CalmAfterSeconds = 1, DrawOnlyChanges = true };
        pacing.NoteActivity(10);
        Assert.Equal(10.51, pacing.MotionTime(10.51, now: 10.5));
        // Left alone: on the 1/15 s grid, rounded, so a hop on the beat lands on it.
        Assert.Equal(11.0 + 1.0 / 15, pacing.MotionTime(11.05, now: 12), 9);
        Assert.Equal(11.0, pacing.MotionTime(11.02, now: 12), 9);
        // A recording, or a host that draws every frame, keeps every step.
        using (pacing.HoldRate(30)) Assert.Equal(11.05, pacing.MotionTime(11.05, now: 12));
        pacing.DrawOnlyChanges = false;
        Assert.Equal(11.05, pacing.MotionTime(11.05, now: 12));
    }

    private sealed class Counter : Component
    {
        public int Updates;
        public override void Update() => Updates++;
    }

    private sealed class Reader : Component
    {
        public static IEnumerator AtEndOfFrame() { yield return WaitForEndOfFrame.Instance; }
    }

    private sealed class Probe : IGraphicsBackend
    {
        public int Renders, Presents, Kept;
        public int ScreenWidth => 540;
        public int ScreenHeight => 960;
        public int GraphicsMemoryMB => 0;
        public void Render(Game game)
        {
            Renders++;
            // As a real backend does: every camera's texture is drawn into.
            foreach (var cam in game.AllActive<Camera>()) cam.TargetTexture?.MarkRendered(game.Time.FrameCount);
        }
        public void ReadScreen(RectInt rect, Span<Color32> dest) { }
        public void ReadRenderTexture(RenderTexture texture, Span<Color32> dest) { }
        public void Present(Game game) => Presents++;
        public void KeepShown(Game game) => Kept++;
    }
}
