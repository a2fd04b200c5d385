using System.Numerics;
using Quorvel.Engine.Input;

namespace Quorvel.Engine.Tests.Input;

public sealed class PointerTouchEmulatorTests
{
    private readonly PointerTouchEmulator _emu = new();
    private readonly InputState _state = new();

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
        Assert.True(_state.PointerUp);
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
        var second = Frame(100 + distance, 100, true, 0.05 + gap);
        Assert.Equal(expected, second[0].TapCount);
    }

    [Fact]
    public void Ctrl_drag_adds_a_second_touch_mirrored_about_the_press_point()
    {
        Frame(100, 100, true, 0, ctrl: true);
        var moved = Frame(130, 90, true, 0.02, ctrl: true);
        Assert.Equal(2, moved.Count);
        Assert.Equal(new Vector2(70, 110), moved[1].Position);
        Assert.Equal(new Vector2(-30, 10), moved[1].DeltaPosition);
        Assert.All(moved, t => Assert.Equal(TouchPhase.Moved, t.Phase));
        var released = Frame(130, 90, true, 0.04, ctrl: false);
        Assert.Equal(TouchPhase.Ended, released[1].Phase);
    }
}
