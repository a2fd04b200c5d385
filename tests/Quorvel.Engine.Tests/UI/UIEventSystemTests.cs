/*
 * Checks how pointer input reaches UI elements through the canvas scale. Tests lay out a button in
 * canvas units, send taps, drags or wheel turns in window pixels, step the host so that the input
 * is handled, and then look at the recorded clicks or scroll totals. The window is half the
 * canvas's reference size, so a layout distance is twice the pixel distance.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.UI;

namespace Quorvel.Engine.Tests.UI;

public sealed class UIEventSystemTests : IDisposable
{
    private readonly HeadlessHost _host = new(540, 960);
    private Game Game => _host.Game;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds a canvas with one button whose pivot is its middle, so the given point is its centre,
    /// in layout units. Each click adds the current frame number to the returned list, and the
    /// list's length is what the tests check.
    /// </summary>
    private (UIButton button, List<int> clicks) MakeButton(Vector2 centre, Vector2 size)
    {
        var canvas = Game.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var o = Game.CreateObject("button", canvas);
        o.AddComponent<UIRect>().Place(Vector2.Zero, centre, size, new Vector2(0.5f));
        o.AddComponent<UIImage>();
        var b = o.AddComponent<UIButton>();
        var clicks = new List<int>();
        b.Clicked += () => clicks.Add(Game.Time.FrameCount);
        return (b, clicks);
    }

    [Fact]
    public void The_canvas_scales_the_reference_layout_to_the_window()
    {
        var canvas = Game.CreateObject("c").AddComponent<Canvas>();
        // The window is 540 wide and the reference 1080, which gives 0.5; the height, 960 to 1920,
        // gives the same.
        Assert.Equal(0.5f, canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(1080, 1920), canvas.Size);
    }

    [Fact]
    public void A_tap_on_a_button_clicks_it_once_and_a_tap_beside_it_does_not()
    {
        // Layout centre (540, 960) is pixel (270, 480) in a 540 × 960 window.
        var (_, clicks) = MakeButton(new Vector2(540, 960), new Vector2(200, 100));
        _host.Input.Tap(new Vector2(270, 480));
        _host.Steps(3);
        Assert.Single(clicks);
        // The button is 100 × 50 pixels on screen and reaches from y 455 to 505, so 600 is well
        // outside.
        _host.Input.Tap(new Vector2(270, 600));
        _host.Steps(3);
        Assert.Single(clicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_ignores_taps_and_clicks()
    {
        var (b, clicks) = MakeButton(new Vector2(540, 960), new Vector2(200, 100));
        b.Interactable = false;
        _host.Input.Tap(new Vector2(270, 480));
        _host.Steps(3);
        // Calling Click directly has to obey Interactable too, not just taps that arrive through
        // the pointer.
        b.Click();
        Assert.Empty(clicks);
        b.Interactable = true;
        b.Click();
        Assert.Single(clicks);
    }

    [Fact]
    public void A_drag_that_leaves_the_button_before_release_is_not_a_click()
    {
        var (_, clicks) = MakeButton(new Vector2(540, 960), new Vector2(200, 100));
        // The press starts on the button's centre and the release comes at y 800, far beyond its
        // edge at 505.
        _host.Input.Drag(new Vector2(270, 480), new Vector2(270, 800), 0.1f);
        _host.Steps(12);
        Assert.Empty(clicks);
    }

    [Fact]
    public void The_wheel_goes_to_the_scroll_handler_under_the_pointer_and_turned_rectangles_hit_test_turned()
    {
        var (b, _) = MakeButton(new Vector2(540, 960), new Vector2(400, 40));
        var sink = b.Object.AddComponent<ScrollSink>();
        b.Object.Transform.LocalEulerAngles = new Vector3(0, 0, 90); // now tall and thin
        // The button is 200 × 20 pixels. Unturned it spans y 470 to 490 and misses this point;
        // turned it spans y 380 to 580 and contains it.
        _host.Input.Scroll(new Vector2(270, 560), 2f); // 80 px above centre: inside only when turned
        _host.Steps(2);
        Assert.Equal(2f, sink.Total);
        // Unturned the button would reach x 370 and contain this point; turned it ends at x 280,
        // so the total has to stay at 2.
        _host.Input.Scroll(new Vector2(350, 480), 1f); // 80 px to the right: outside when turned
        _host.Steps(2);
        Assert.Equal(2f, sink.Total);
    }

    private sealed class ScrollSink : Component, IScrollHandler
    {
        public float Total;
        public void OnScroll(PointerEvent e) => Total += e.ScrollDelta.Y;
    }
}
