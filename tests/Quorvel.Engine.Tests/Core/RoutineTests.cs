using System.Collections;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.Net;
using Quorvel.Engine.Rendering;

namespace Quorvel.Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost _host = new(64, 64, frameTime: 0.1f);
    private Game Game => _host.Game;
    private readonly List<string> _events = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// StartRoutine is called on a component, so this empty one exists just to own the routines.
    /// </summary>
    private sealed class Host : Component { }

    private Host MakeHost() => Game.CreateObject("h").AddComponent<Host>();

    [Fact]
    public void Next_frame_and_scaled_seconds()
    {
        var h = MakeHost();
        Game.Time.TimeScale = 0.5f;
        h.StartRoutine(Body());
        Assert.Equal(new[] { "start" }, _events); // runs at once up to its first wait
        _host.Step();
        // The frame count is still 0 while the first frame runs.
        Assert.Equal(new[] { "start", "next frame 0" }, _events);
        // 0.28 s of scaled time at half speed needs six more frames of 0.1 s.
        for (int i = 0; i < 5; i++) _host.Step();
        // Each step adds 0.05 s of scaled time. Five steps make 0.25 s, short of the 0.28 s asked
        // for, and the sixth reaches 0.30 s.
        Assert.Equal(2, _events.Count);
        _host.Step();
        Assert.Equal("after 0.3 scaled", _events[^1]);

        IEnumerator Body()
        {
            _events.Add("start");
            yield return null;
            _events.Add("next frame " + Game.Time.FrameCount);
            yield return new WaitForSeconds(0.28f);
            _events.Add("after 0.3 scaled");
        }
    }

    [Fact]
    public void End_of_frame_resumes_after_the_draw_and_before_the_frame_is_shown()
    {
        // The backend writes to the same list as the routine, so drawing, resuming and presenting
        // show up in one order.
        var backend = new OrderProbe(_events);
        Game.Graphics = backend;
        var h = MakeHost();
        h.StartRoutine(Body());
        _host.Step();
        Assert.Equal(new[] { "render", "end of frame", "present" }, _events);

        IEnumerator Body()
        {
            yield return WaitForEndOfFrame.Instance;
            _events.Add("end of frame");
        }
    }

    [Fact]
    public void A_request_completion_resumes_the_routine_on_the_main_thread()
    {
        var file = Path.Combine(_host.DataFolder, "x.txt");
        File.WriteAllText(file, "hello");
        var h = MakeHost();
        int mainThread = Environment.CurrentManagedThreadId;
        string? text = null;
        int resumedOn = -1;
        h.StartRoutine(Body());
        Assert.True(_host.StepUntil(() => text is not null));
        Assert.Equal("hello", text);
        Assert.Equal(mainThread, resumedOn);

        IEnumerator Body()
        {
            var req = Game.Http.Get(Quorvel.Engine.Net.FileUri.FromPath(file));
            yield return req;
            resumedOn = Environment.CurrentManagedThreadId;
            text = req.Text;
        }
    }

    [Fact]
    public void Nested_routines_continue_in_the_same_frame_they_end()
    {
        var h = MakeHost();
        h.StartRoutine(Outer());
        _host.Step();
        // Both entries come from a single step: the inner routine runs up to its wait as soon as
        // the outer one yields it, and the outer one resumes with no extra frame once the inner
        // one ends.
        Assert.Equal(new[] { "inner", "outer after inner@0" }, _events);

        IEnumerator Inner() { yield return null; _events.Add("inner"); }
        IEnumerator Outer()
        {
            yield return Inner();
            _events.Add("outer after inner@" + Game.Time.FrameCount);
        }
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void A_routine_stops_when_its_object_is_deactivated_or_destroyed(string how)
    {
        var h = MakeHost();
        int ticks = 0;
        h.StartRoutine(Forever());
        _host.Step();
        Assert.Equal(1, ticks);
        if (how == "deactivate") h.Object.SetActive(false);
        else Game.Destroy(h.Object);
        _host.Steps(3);
        // Showing the object again must not revive the routine, so three more frames still leave
        // the count at 1.
        if (how == "deactivate") { h.Object.SetActive(true); _host.Steps(3); }
        // Deactivation stops it at once; a destroy goes at the end of the frame, after that frame's routines.
        Assert.Equal(how == "deactivate" ? 1 : 2, ticks);

        IEnumerator Forever() { while (true) { yield return null; ticks++; } }
    }

    [Fact]
    public void A_failing_routine_ends_and_is_logged()
    {
        var h = MakeHost();
        h.StartRoutine(Bad());
        // The first step resumes the routine and makes it throw; the second runs with the failed
        // routine already ended.
        _host.Steps(2);
        Assert.Contains(Game.Log.Recent, l => l.IsError && l.Text.Contains("bad routine"));
        // A failed routine must also leave the running set, not just be logged.
        Assert.Equal(0, Game.Routines.Count);

        static IEnumerator Bad() { yield return null; throw new InvalidOperationException("bad routine"); }
    }

    /// <summary>
    /// A backend that draws nothing and only notes when it is asked to render and to present. The
    /// read methods leave the destination as it was.
    /// </summary>
    private sealed class OrderProbe(List<string> events) : IGraphicsBackend
    {
        public int ScreenWidth => 64;
        public int ScreenHeight => 64;
        public int GraphicsMemoryMB => 0;
        public void Render(Game game) => events.Add("render");
        public void ReadScreen(RectInt rect, Span<Color32> dest) { }
        public void ReadRenderTexture(RenderTexture texture, Span<Color32> dest) { }
        public void Present(Game game) => events.Add("present");
    }
}
