/*
 * Checks UIZoom on a headless 540 × 960 host: pinches and strokes arrive as queued touch frames,
 * while wheel events and turns are called on the component directly. The photo starts at scale 2,
 * so a return to its initial scale can be told from a reset to 1.
 */
using System.Numerics;
using Quorvel.App.Face;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.UI;

namespace Quorvel.App.Tests.Face;

public sealed class UIZoomTests : IDisposable
{
    private readonly HeadlessHost _h = new(540, 960);
    private readonly TouchScript _touches = new();
    private readonly UIZoom _zoom;

    public UIZoomTests()
    {
        _h.Game.InputSource = _touches;
        var o = _h.Game.CreateObject("Photo");
        // Set before the component is added, because the wheel's limits are worked out from this
        // initial scale.
        o.Transform.LocalScale = new Vector3(2, 2, 2);
        _zoom = o.AddComponent<UIZoom>();
        _h.Step();
    }

    public void Dispose() => _h.Dispose();

    [Theory]
    [InlineData(100f, false)] // bottom fifth: 960 / 5 = 192
    [InlineData(192f, false)]
    [InlineData(193f, true)]
    [InlineData(839f, true)]
    [InlineData(840f, false)] // top eighth: 960 − 120
    [InlineData(900f, false)]
    public void A_pinch_zooms_only_with_the_pointer_inside_the_band(float y, bool zooms)
    {
        // Both fingers share one y, so the pointer stays at the tested height for the whole pinch.
        _touches.Pinch(new Vector2(270, y), 100, 20, 3);
        while (_touches.Busy) _h.Step();
        Assert.Equal(zooms, _zoom.Transform.LocalScale.X > 2.001f);
    }

    [Fact]
    public void The_scale_moves_at_most_0_04_a_frame_and_stays_between_0_5_and_5()
    {
        var seen = new List<float>();
        // Going from 2 to 5 by at most 0.04 takes at least 75 frames, so 120 moves are enough.
        _touches.Pinch(new Vector2(270, 480), 50, 30, 120, lift: false);
        while (_touches.Busy)
        {
            _h.Step();
            seen.Add(_zoom.Transform.LocalScale.X);
        }
        Assert.Equal(5f, seen[^1], 4);
        // The extra 1e-5 allows for float rounding.
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] - seen[i - 1] <= 0.04f + 1e-5f, $"frame {i}: {seen[i - 1]} → {seen[i]}");

        seen.Clear();
        _touches.Pinch(new Vector2(270, 480), 500, -3, 200, lift: false);
        while (_touches.Busy)
        {
            _h.Step();
            seen.Add(_zoom.Transform.LocalScale.X);
        }
        // The gap shrinks from 500 by 3 a frame, so the fingers cross after about 167 of the 200
        // moves and part again. The scale can then rise, hence the minimum and not the last value.
        Assert.Equal(0.5f, seen.Min(), 4);
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i - 1] - seen[i] <= 0.04f + 1e-5f);
    }

    [Fact]
    public void The_wheel_zooms_from_the_initial_scale_up_to_max_zoom_times_it()
    {
        // The photo is already at its initial scale, so scrolling down leaves it there.
        _zoom.OnScroll(new PointerEvent { ScrollDelta = new Vector2(0, -5) });
        Assert.Equal(new Vector3(2), _zoom.Transform.LocalScale);
        _zoom.OnScroll(new PointerEvent { ScrollDelta = new Vector2(0, 3) });
        Assert.Equal(2.3f, _zoom.Transform.LocalScale.X, 4);
        // At 0.1 a unit this would pass 100; the limit is 10 times the initial 2.
        _zoom.OnScroll(new PointerEvent { ScrollDelta = new Vector2(0, 1000) });
        Assert.Equal(20f, _zoom.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void Quarter_turns_reset_and_restore()
    {
        _zoom.RotateImage();
        Assert.Equal(270f, _zoom.rotationActual, 2);
        _zoom.RotateImage();
        Assert.Equal(180f, _zoom.rotationActual, 2);
        // Turns the photo without telling the component; the check must put back the 180 it
        // remembers.
        _zoom.Transform.LocalEulerAngles = new Vector3(0, 0, 10);
        _zoom.RotationChangeCheck();
        Assert.Equal(180f, _zoom.Transform.LocalEulerAngles.Z, 2);
        _zoom.RestRotation();
        // The reset goes to scale 1, not to the initial 2.
        Assert.Equal(Vector3.One, _zoom.Transform.LocalScale);
        Assert.Equal(0f, _zoom.rotationActual);
        Assert.Equal(Quaternion.Identity, _zoom.Transform.LocalRotation);
    }

    [Fact]
    public void One_finger_places_the_turning_object_at_the_touch()
    {
        var marker = _h.Game.CreateObject("Marker");
        _zoom.imgrotacion = marker;
        _touches.Stroke([new Vector2(100, 300)], new Vector2(10, 5), 2);
        while (_touches.Busy) _h.Step();
        // The start plus two moves: 100 + 2 × 10 and 300 + 2 × 5.
        Assert.Equal(new Vector3(120, 310, 0), marker.Transform.Position);
    }
}
