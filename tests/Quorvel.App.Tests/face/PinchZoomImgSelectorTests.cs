/*
 * Plays queued touches to a PinchZoomImgSelector on a headless host and checks its drag, pinch,
 * double tap and quarter turn. The component hangs the photo under a pivot object: zooming changes
 * the pivot's scale, while a drag moves the photo itself. A test sets up either transform, queues
 * frames in `_touches`, steps until the queue is empty and then reads both transforms.
 */
using System.Numerics;
using Quorvel.App.Face;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.Input;

namespace Quorvel.App.Tests.Face;

/// <summary>Without a camera a scene point is the screen point, so bounds are in pixels: 540 × 960 wide and high.</summary>
public sealed class PinchZoomImgSelectorTests : IDisposable
{
    private readonly HeadlessHost _h = new(540, 960);
    private readonly TouchScript _touches = new();
    private readonly PinchZoomImgSelector _zoom;
    private Transform Photo => _zoom.Transform;
    private Transform Pivot => _zoom.parentObject!.Transform;

    public PinchZoomImgSelectorTests()
    {
        _h.Game.InputSource = _touches;
        // This field is static, so a value left by an earlier test would carry over into this one.
        PinchZoomImgSelector.prevPos = Vector3.Zero;
        var photo = _h.Game.CreateObject("Photo");
        _zoom = photo.AddComponent<PinchZoomImgSelector>();
        // The pivot exists only after this step; reading `Pivot` before it would fail on a null
        // parentObject.
        _h.Step();
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// One step for each queued frame, then one with an empty queue, so the component also sees a
    /// frame after the fingers have lifted.
    /// </summary>
    private void Play()
    {
        while (_touches.Busy) _h.Step();
        _h.Step();
    }

    [Fact]
    public void Start_puts_the_photo_under_a_pivot_and_measures_the_screen()
    {
        Assert.Equal("ParentObject", _zoom.parentObject!.Name);
        Assert.Same(_zoom.parentObject, _zoom.Object.Parent);
        Assert.Equal(new Vector2(540, 960), _zoom.ScreenSize);
        Assert.Equal(Vector3.Zero, _zoom.originalPos);
    }

    [Fact]
    public void At_pivot_scale_1_the_bounds_are_zero_so_a_drag_puts_the_photo_at_the_centre()
    {
        // The bound on each axis is the screen size times (scale − 1), here 0, so the clamp pulls
        // even this starting offset to the centre.
        Photo.Position = new Vector3(30, -20, 0);
        _touches.Stroke([new Vector2(100, 100)], new Vector2(40, 10), 3);
        Play();
        Assert.Equal(0f, Photo.Position.X, 4);
        Assert.Equal(0f, Photo.Position.Y, 4);
    }

    [Fact]
    public void A_drag_of_an_enlarged_photo_moves_it_by_a_twentieth_of_the_finger()
    {
        Pivot.LocalScale = new Vector3(2, 2, 1);
        // Five moves of (40, −20) make (200, −100), and a twentieth of that is (10, −5). At scale
        // 2 the bounds are 540 and 960, so the clamp plays no part.
        _touches.Stroke([new Vector2(100, 100)], new Vector2(40, -20), 5);
        Play();
        Assert.Equal(10f, Photo.Position.X, 3);
        Assert.Equal(-5f, Photo.Position.Y, 3);
    }

    [Fact]
    public void Fingers_moving_apart_add_exactly_0_1_a_frame_up_to_20_and_together_take_it_off_down_to_0_3()
    {
        var centre = new Vector2(270, 480);
        // The gap grows by 4 a frame, yet each frame adds 0.1: only the direction counts, not the
        // distance.
        _touches.Pinch(centre, 100, 4, 5, lift: false);
        _h.Step(); // the fingers come down
        for (int i = 1; i <= 5; i++)
        {
            _h.Step();
            Assert.Equal(1f + 0.1f * i, Pivot.LocalScale.X, 4);
            Assert.Equal(1f + 0.1f * i, Pivot.LocalScale.Y, 4);
        }

        // Going from 1.5 to 20 takes 185 frames of 0.1, so 400 run well into the limit.
        _touches.Pinch(centre, 100, 1, 400);
        Play();
        Assert.Equal(20f, Pivot.LocalScale.X, 4);
        Assert.Equal(20f, Pivot.LocalScale.Y, 4);

        // The fingers stay down because lifting them below scale 1 would reset the pivot before it
        // is checked. Going from 20 to 0.3 takes 197 frames, and the gap ends at 500, so the
        // fingers do not cross.
        _touches.Pinch(centre, 900, -1, 400, lift: false);
        while (_touches.Busy) _h.Step();
        Assert.Equal(0.3f, Pivot.LocalScale.X, 4);
        Assert.Equal(0.3f, Pivot.LocalScale.Y, 4);
    }

    [Fact]
    public void Zooming_about_the_point_between_the_fingers_leaves_the_photo_where_it_was()
    {
        Photo.Position = new Vector3(10, 20, 0);
        _touches.Pinch(new Vector2(200, 300), 100, 4, 1, lift: false);
        // One step for the fingers coming down and one for the single move, so the scale changes
        // just once.
        _h.Steps(2);
        Assert.Equal(new Vector3(200, 300, 0), Pivot.Position);
        Assert.Equal(1.1f, Pivot.LocalScale.X, 4);
        // The photo's local offset was taken before the scale changed; it keeps its place in x and y.
        var lp = Photo.LocalPosition;
        Assert.Equal(10f - 200f, lp.X, 3);
        Assert.Equal(20f - 300f, lp.Y, 3);
    }

    [Fact]
    public void Ending_a_two_finger_touch_below_scale_1_resets_everything()
    {
        Pivot.LocalScale = new Vector3(0.8f, 0.8f, 1);
        Photo.Position = new Vector3(50, 60, 0);
        // With a gap step of 0 the fingers rest and the scale stays at 0.8, which leaves the lift
        // as the cause of the reset.
        _touches.Pinch(new Vector2(270, 480), 200, 0, 2);
        Play();
        Assert.Equal(Vector3.One, Pivot.LocalScale);
        Assert.Equal(_zoom.originalPos, Photo.Position);
        Assert.Equal(new Vector3(-_zoom.originalPos.X, -_zoom.originalPos.Y, _zoom.originalPos.Z), Pivot.Position);
    }

    [Fact]
    public void Ending_a_two_finger_touch_at_scale_1_5_only_pulls_the_photo_back_within_the_bounds()
    {
        Pivot.LocalScale = new Vector3(1.5f, 1.5f, 1);
        // Far outside on both axes and with opposite signs, so both the upper and the lower bound
        // are tried.
        Photo.Position = new Vector3(1000, -1000, 0);
        _touches.Pinch(new Vector2(270, 480), 200, 0, 2);
        Play();
        Assert.Equal(1.5f, Pivot.LocalScale.X, 4);
        Assert.Equal(270f, Photo.Position.X, 3); // 540 × 0.5
        Assert.Equal(-480f, Photo.Position.Y, 3); // 960 × 0.5
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(7f)]
    public void A_double_tap_always_resets(float scale)
    {
        // Scales below, at and above 1 show that this reset does not depend on the scale, unlike
        // the one at the end of a two-finger touch.
        Pivot.LocalScale = new Vector3(scale, scale, 1);
        Photo.Position = new Vector3(33, 44, 0);
        _touches.Frame(true, TouchScript.T(0, 300, 300, 0, 0, TouchPhase.Began, 1));
        _touches.Frame(false, TouchScript.T(0, 300, 300, 0, 0, TouchPhase.Ended, 1));
        _touches.Frame(true, TouchScript.T(0, 302, 301, 0, 0, TouchPhase.Began, 2));
        _touches.Frame(false, TouchScript.T(0, 302, 301, 0, 0, TouchPhase.Ended, 2));
        Play();
        Assert.Equal(Vector3.One, Pivot.LocalScale);
        Assert.Equal(_zoom.originalPos, Photo.Position);
    }

    /// <summary>
    /// With b = −2 the limits are upside down, −2 above and 2 below. Both −1 and 1 lie under 2, so
    /// the lower test has the last word and gives 2.
    /// </summary>
    [Theory]
    [InlineData(-5f, 5f, -5f)]
    [InlineData(5f, 3f, 3f)]
    [InlineData(-1f, -2f, 2f)] // a negative bound (scale below 1): the second test decides
    [InlineData(1f, -2f, 2f)]
    public void Clamping_tests_the_upper_bound_then_the_lower(float v, float b, float expected) =>
        Assert.Equal(expected, PinchZoomImgSelector.Clamp(v, b));

    [Fact]
    public void The_quarter_turn_button_turns_the_photo_minus_90_degrees()
    {
        _zoom.RotateImage();
        // A turn of −90 from 0 reads back as 270.
        Assert.Equal(270f, Photo.LocalEulerAngles.Z, 2);
    }
}
