/*
 * Checks how a mouse pointer is turned into touches: one finger following the cursor, or a pair of
 * fingers while Ctrl is held. The tests feed pointer samples with explicit times through Frame and
 * compare the touches it returns. The emulator and the input state live across the calls of a
 * test, so each sample is judged against the ones before it and the order of calls matters.
 */
using System.Numerics;
using Quorvel.Engine.Input;

namespace Quorvel.Engine.Tests.Input;

public sealed class PointerTouchEmulatorTests
{
    private readonly PointerTouchEmulator _emu = new();
    private readonly InputState _state = new();

    /// <summary>
    /// Plays one frame: BeginFrame comes before the new sample is fed, and the touches are copied
    /// to an array so that a test can still read an earlier frame after later ones have run.
    /// </summary>
    private IReadOnlyList<Touch> Frame(float x, float y, bool down, double t, bool ctrl = false)
    {
        _state.BeginFrame();
        _emu.Feed(_state, new Vector2(x, y), down, ctrl, t);
        return _state.Touches.ToArray();
    }

    [Fact]
    public void A_press_drag_and_release_give_began_moved_stationary_ended_with_deltas()
    {
        var f1 = Frame(10, 10, true, 0.00);
        var f2 = Frame(15, 12, true, 0.02);
        var f3 = Frame(15, 12, true, 0.04);
        var f4 = Frame(16, 12, false, 0.06);
        Assert.Equal(TouchPhase.Began, Assert.Single(f1).Phase);
        // The state is shared by the four frames, so this reads the last one, the release.
        Assert.True(_state.PointerUp);
        // The delta is the step from the previous sample: (15, 12) less (10, 10) is (5, 2).
        Assert.Equal((TouchPhase.Moved, new Vector2(5, 2)), (Assert.Single(f2).Phase, f2[0].DeltaPosition));
        Assert.Equal(TouchPhase.Stationary, Assert.Single(f3).Phase);
        Assert.Equal(TouchPhase.Ended, Assert.Single(f4).Phase);
        Assert.Empty(Frame(16, 12, false, 0.08));
    }

    [Theory]
    [InlineData(0.20, 5f, 2)]   // quick and close: a double tap
    [InlineData(0.50, 5f, 1)]   // too slow
    [InlineData(0.20, 80f, 1)]  // too far
    public void Tap_count_counts_quick_nearby_presses(double gap, float distance, int expected)
    {
        Frame(100, 100, true, 0);
        Frame(100, 100, false, 0.05);
        // The gap runs from the release at 0.05 to the next press, so the first row presses again
        // at 0.25.
        var second = Frame(100 + distance, 100, true, 0.05 + gap);
        Assert.Equal(expected, second[0].TapCount);
    }

    [Fact]
    public void Ctrl_drag_turns_two_fingers_at_a_fixed_gap_about_the_press_point_and_hands_back_to_the_cursor()
    {
        var pressed = Frame(100, 100, true, 0, ctrl: true);
        Assert.Equal([1, 2], pressed.Select(t => t.FingerId));
        Assert.All(pressed, t => Assert.Equal(TouchPhase.Began, t.Phase));
        Frame(150, 100, true, 0.02, ctrl: true);
        var turned = Frame(100, 150, true, 0.04, ctrl: true); // a quarter turn about (100, 100)
        // Finger 1 lies 100 from the press point towards the cursor and finger 2 the same distance
        // opposite. The cursor itself is only 50 away, so its distance does not set the gap.
        Assert.Equal(new Vector2(100, 200), turned[0].Position, new VectorNear());
        Assert.Equal(new Vector2(100, 0), turned[1].Position, new VectorNear());
        Assert.All(turned, t => Assert.Equal(TouchPhase.Moved, t.Phase));

        var handed = Frame(100, 150, true, 0.06, ctrl: false);
        // Order matters here: the old fingers end before the new one begins, within the same
        // frame.
        Assert.Equal([(1, TouchPhase.Ended), (2, TouchPhase.Ended), (0, TouchPhase.Began)], handed.Select(t => (t.FingerId, t.Phase)));
        Assert.Equal(new Vector2(100, 150), handed[2].Position);
        // Ctrl in the middle of a drag: the cursor's finger steps aside for the pair.
        var again = Frame(110, 150, true, 0.08, ctrl: true);
        Assert.Equal([(0, TouchPhase.Ended), (1, TouchPhase.Began), (2, TouchPhase.Began)], again.Select(t => (t.FingerId, t.Phase)));
        Assert.Equal(200f, Vector2.Distance(again[1].Position, again[2].Position), 3);
    }

    private sealed class VectorNear : IEqualityComparer<Vector2>
    {
        /// <summary>
        /// Turning the pair goes through rounded float arithmetic, so positions are compared within
        /// 0.01 and not exactly.
        /// </summary>
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.01f;
        public int GetHashCode(Vector2 v) => 0;
    }
}
