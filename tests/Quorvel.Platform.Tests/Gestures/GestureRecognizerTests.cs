/*
 * Drives the pan, scale, rotate and swipe recognisers through a GestureHost with scripted touches
 * and checks the states and amounts they report. Each test gets its own instance, so its host,
 * registered gestures and clock are its own. Move turns start and end points into frames, and Feed
 * stamps each frame and hands it to the host. Handlers must be attached before the touches are
 * fed, because the checks rest on what was collected during the callbacks.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.Input;
using Quorvel.Engine.UI;
using Quorvel.Platform.Gestures;

namespace Quorvel.Platform.Tests.Gestures;

/// <summary>The recognisers fed frame by frame through a host, with touches given exactly.</summary>
public sealed class GestureRecognizerTests : IDisposable
{
    private const double Frame = 1.0 / 60;
    private readonly HeadlessHost _h = new(540, 960);
    private readonly GestureHost _host;
    /// <summary>
    /// Only Feed advances this clock, and nothing resets it, so several moves within one test still
    /// give rising times.
    /// </summary>
    private double _now;

    public GestureRecognizerTests() => _host = GestureHost.For(_h.Game);

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The clock moves first, so the first frame of a test is processed at 1/60 s and not at zero.
    /// </summary>
    private void Feed(params Touch[] touches)
    {
        _now += Frame;
        _host.Process(touches, _now);
    }

    /// <summary>
    /// Only id, position and phase vary between touches, so any movement a recogniser reports has
    /// to come from comparing positions.
    /// </summary>
    private static Touch T(int id, Vector2 p, TouchPhase phase) => new(id, p, Vector2.Zero, phase, 1);

    /// <summary>Fingers from their start points to their end points in equal steps, then lifted.</summary>
    private void Move(Vector2[] from, Vector2[] to, int steps, bool lift = true)
    {
        // The index in the array becomes the touch id, so both arrays need the same length and
        // finger order. The call yields one Began frame, then the given number of Moved frames.
        Feed(from.Select((p, i) => T(i, p, TouchPhase.Began)).ToArray());
        for (int s = 1; s <= steps; s++)
            Feed(from.Select((p, i) => T(i, Vector2.Lerp(p, to[i], s / (float)steps), TouchPhase.Moved)).ToArray());
        // The lift repeats the end points: it adds one frame of time but no distance, which the
        // swipe test counts in its speed.
        if (lift) Feed(to.Select((p, i) => T(i, p, TouchPhase.Ended)).ToArray());
    }

    /// <summary>
    /// Copies the state at each callback, since the recogniser itself is passed and its state
    /// changes later. Updates before this call are not in the list.
    /// </summary>
    private static List<GestureRecognizerState> Record(GestureRecognizer g)
    {
        var states = new List<GestureRecognizerState>();
        g.StateUpdated += x => states.Add(x.State);
        return states;
    }

    [Fact]
    public void A_pan_reports_the_whole_movement_of_its_touch_once_past_the_threshold()
    {
        var pan = new PanGestureRecognizer();
        _host.AddGesture(pan);
        var states = Record(pan);
        float sumX = 0, sumY = 0;
        pan.StateUpdated += g => { if (g.State == GestureRecognizerState.Executing) { sumX += g.DeltaX; sumY += g.DeltaY; } };

        Move([new Vector2(100, 100)], [new Vector2(220, 40)], 12);

        // 220 − 100 = 120 and 40 − 100 = −60: the distance used up in reaching the threshold must
        // be handed over too, and in Executing updates, as the sum skips Began and Ended.
        Assert.Equal(120f, sumX, 3);
        Assert.Equal(-60f, sumY, 3);
        Assert.Equal(GestureRecognizerState.Began, states[0]);
        Assert.Equal(GestureRecognizerState.Ended, states[^1]);
        Assert.All(states.Skip(1).SkipLast(1), s => Assert.Equal(GestureRecognizerState.Executing, s));
    }

    [Fact]
    public void A_touch_that_stays_within_the_threshold_is_no_pan()
    {
        var pan = new PanGestureRecognizer();
        _host.AddGesture(pan);
        var states = Record(pan);
        // Ends 5 px from the start (4 across, 3 up). No update at all is expected, not even
        // Failed.
        Move([new Vector2(100, 100)], [new Vector2(104, 103)], 4);
        Assert.Empty(states);
    }

    [Fact]
    public void Scale_multipliers_multiply_up_to_the_change_of_distance_and_the_focus_is_the_middle()
    {
        var scale = new ScaleGestureRecognizer();
        _host.AddGesture(scale);
        float product = 1;
        Vector2 focus = default;
        scale.StateUpdated += g =>
        {
            if (g.State != GestureRecognizerState.Executing) return;
            // Each multiplier is relative to the previous update: the distance grows by 20 px a
            // step, so 120/100, 140/120 and so on cancel out to 300/100 = 3.
            product *= ((ScaleGestureRecognizer)g).ScaleMultiplier;
            focus = new Vector2(g.FocusX, g.FocusY);
        };
        Move([new Vector2(200, 500), new Vector2(300, 500)], [new Vector2(100, 500), new Vector2(400, 500)], 10);
        Assert.Equal(3f, product, 3);
        Assert.Equal(new Vector2(250, 500), focus);
    }

    [Fact]
    public void Rotation_adds_up_to_the_turn_in_radians_counter_clockwise_positive()
    {
        var rotate = new RotateGestureRecognizer();
        _host.AddGesture(rotate);
        float sum = 0;
        rotate.StateUpdated += g => { if (g.State == GestureRecognizerState.Executing) sum += ((RotateGestureRecognizer)g).RotationRadiansDelta; };
        var c = new Vector2(270, 480);
        // The two sides give opposite ends of a 200 px line through c, so neither distance nor
        // middle changes and the turn is the only movement.
        Vector2 At(float deg, float side) => c + side * 100 * new Vector2(MathF.Cos(deg * MathF.PI / 180), MathF.Sin(deg * MathF.PI / 180));
        Feed(T(0, At(0, -1), TouchPhase.Began), T(1, At(0, 1), TouchPhase.Began));
        // Forty steps of 5° end at 200°, beyond the 180° where an angle from a two-argument
        // arctangent changes sign.
        for (int d = 5; d <= 200; d += 5) Feed(T(0, At(d, -1), TouchPhase.Moved), T(1, At(d, 1), TouchPhase.Moved));
        Feed(T(0, At(200, -1), TouchPhase.Ended), T(1, At(200, 1), TouchPhase.Ended));
        // Past half a turn the angle wraps; the deltas must not jump.
        Assert.Equal(200f * MathF.PI / 180, sum, 3);
    }

    /// <summary>
    /// The short row moves 30 px in 3/60 s, which is 600 px/s, so it fails on distance alone. The
    /// slow row covers the same 200 px as the first but at about 197 px/s instead of 1714.
    /// </summary>
    [Theory]
    [InlineData(200f, 0f, 6, true)] // fast and long
    [InlineData(30f, 0f, 2, false)] // too short
    [InlineData(200f, 0f, 60, false)] // too slow: 200 px in a second
    [InlineData(150f, 140f, 6, true)] // diagonal, threshold 1.0 allows it
    public void A_swipe_needs_distance_and_speed(float dx, float dy, int steps, bool recognised)
    {
        var swipe = new SwipeGestureRecognizer { Direction = SwipeDirection.Any, DirectionThreshold = 1.0f };
        _host.AddGesture(swipe);
        var states = Record(swipe);
        Move([new Vector2(100, 100)], [new Vector2(100 + dx, 100 + dy)], steps);
        // A swipe reports just one update, Ended or Failed, with no Began or Executing before it.
        Assert.Equal(recognised ? GestureRecognizerState.Ended : GestureRecognizerState.Failed, Assert.Single(states));
        if (!recognised) return;
        Assert.Equal((100f, 100f), (swipe.StartFocusX, swipe.StartFocusY));
        Assert.Equal((100 + dx, 100 + dy), (swipe.FocusX, swipe.FocusY));
        // From the Began frame to the Ended frame there are steps + 1 intervals: with 6 steps, 200
        // px in 7/60 s is about 1714 px/s.
        double seconds = (steps + 1) * Frame;
        Assert.Equal(dx / seconds, swipe.VelocityX, 0);
        Assert.Equal(dy / seconds, swipe.VelocityY, 0);
    }

    [Fact]
    public void Gestures_run_together_only_when_allowed()
    {
        var pan = new PanGestureRecognizer();
        var scale = new ScaleGestureRecognizer();
        _host.AddGesture(pan);
        _host.AddGesture(scale);
        var panStates = Record(pan);
        var scaleStates = Record(scale);
        // The fingers spread from 100 to 300 px while their middle shifts by 120 px, so the
        // movement suits both recognisers and only the sharing rule can hold one back.
        Move([new Vector2(200, 500), new Vector2(300, 500)], [new Vector2(100, 620), new Vector2(400, 620)], 10);
        Assert.NotEmpty(panStates);
        Assert.Empty(scaleStates); // the pan went first and may not share

        // Without clearing, updates from the first move would satisfy the second check on the pan.
        panStates.Clear();
        // Permission is given on the pan alone, with the scale as argument, and this one call must
        // be enough for both to run.
        pan.AllowSimultaneousExecution(scale);
        Move([new Vector2(200, 500), new Vector2(300, 500)], [new Vector2(100, 620), new Vector2(400, 620)], 10);
        Assert.NotEmpty(panStates);
        Assert.Contains(GestureRecognizerState.Executing, scaleStates);
    }

    [Fact]
    public void The_capture_rule_decides_for_touches_coming_down_on_the_ui()
    {
        var canvas = _h.Game.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var back = Panel(canvas, "NoPassBackground");
        var front = Panel(canvas, "PassThroughFrame");
        _h.Game.Step(1f / 60);
        var pan = new PanGestureRecognizer();
        _host.AddGesture(pan);
        // One list serves all three moves and is not cleared, so the moves expected to give
        // nothing have to come before the one that succeeds.
        var states = Record(pan);

        // Default rule: a graphic that takes presses keeps the touch.
        Move([new Vector2(100, 100)], [new Vector2(200, 100)], 5);
        Assert.Empty(states);

        // The front picture lets touches through, the background under it keeps them.
        _host.CaptureGestureHandler = o => o.Name.StartsWith("PassThrough", StringComparison.Ordinal) ? false
            : o.Name.StartsWith("NoPass", StringComparison.Ordinal) ? true : null;
        Move([new Vector2(100, 100)], [new Vector2(200, 100)], 5);
        Assert.Empty(states);

        back.Name = "Background";
        _host.CaptureGestureHandler = o => o.Name.StartsWith("PassThrough", StringComparison.Ordinal) ? false : null;
        Assert.True(_host.IsCaptured(new Vector2(100, 100))); // no opinion on the background: the default keeps it
        // With the front picture passed by the rule and the background no longer a raycast target,
        // nothing is left to keep the touch and the pan receives it.
        back.GetComponent<UIImage>()!.RaycastTarget = false;
        Assert.False(_host.IsCaptured(new Vector2(100, 100)));
        Move([new Vector2(100, 100)], [new Vector2(200, 100)], 5);
        Assert.NotEmpty(states);
        Assert.Equal("PassThroughFrame", front.Name);
    }

    /// <summary>
    /// Every panel gets the same placement, so the two overlap and the touches from (100, 100) to
    /// (200, 100) meet both.
    /// </summary>
    private SceneObject Panel(SceneObject canvas, string name)
    {
        var o = _h.Game.CreateObject(name, canvas);
        o.AddComponent<UIRect>().Place(Vector2.Zero, Vector2.Zero, new Vector2(400, 400), Vector2.Zero);
        o.AddComponent<UIImage>();
        return o;
    }
}
