/*
 * Plays scripted touches to MoverRotarEscalar and checks how the photo, the swipe lines and nearby
 * bodies respond. The constructor puts the script in place of the host's input and runs one frame,
 * so the component is running before any touch. Tests queue touch frames with Stroke, Pinch or
 * Frame, and nothing moves until Play runs them. The last tests cover which touched objects keep a
 * touch from the gestures, a rule the component decides by name.
 */
using System.Numerics;
using Quorvel.App.Face;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.Physics2D;
using Quorvel.Engine.UI;
using Quorvel.Platform.Gestures;

namespace Quorvel.App.Tests.Face;

public sealed class MoverRotarEscalarTests : IDisposable
{
    private readonly HeadlessHost _h = new(540, 960);
    private readonly TouchScript _touches = new();
    private readonly MoverRotarEscalar _mover;
    private readonly SceneObject _photo;

    public MoverRotarEscalarTests()
    {
        _h.Game.InputSource = _touches;
        _photo = _h.Game.CreateObject("Photo");
        _mover = _h.Game.CreateObject("Framing").AddComponent<MoverRotarEscalar>();
        _mover.Imagen = _photo;
        _h.Step();
    }

    public void Dispose() => _h.Dispose();

    private void Play()
    {
        while (_touches.Busy) _h.Step();
        // One more frame after the script runs out, so that gestures can finish what the last
        // touch began.
        _h.Step();
    }

    [Fact]
    public void One_finger_moves_the_photo_by_the_whole_movement_two_fingers_by_a_twenty_fifth()
    {
        // Ten moves of (10, 4) add up to (100, 40), which the photo follows one to one.
        _touches.Stroke([new Vector2(100, 100)], new Vector2(10, 4), 10);
        Play();
        Assert.Equal(100f, _photo.Transform.Position.X, 3);
        Assert.Equal(40f, _photo.Transform.Position.Y, 3);

        _photo.Transform.Position = Vector3.Zero;
        // Both fingers travel (100, 50), and a twenty-fifth of that is (4, 2).
        _touches.Stroke([new Vector2(100, 100), new Vector2(300, 100)], new Vector2(10, 5), 10);
        Play();
        Assert.Equal(4f, _photo.Transform.Position.X, 3);
        Assert.Equal(2f, _photo.Transform.Position.Y, 3);
        Assert.Equal(Vector3.One, _photo.Transform.LocalScale); // the fingers kept their distance
    }

    [Fact]
    public void Two_fingers_parting_scale_the_photo_by_the_change_of_their_distance()
    {
        // Ten steps of 10 widen the pinch from 100 to 200, and 200 / 100 gives a scale of 2.
        _touches.Pinch(new Vector2(270, 480), 100, 10, 10);
        Play();
        Assert.Equal(2f, _photo.Transform.LocalScale.X, 3);
        Assert.Equal(2f, _photo.Transform.LocalScale.Y, 3);
    }

    [Fact]
    public void Two_fingers_turning_turn_the_photo_by_the_same_angle()
    {
        var c = new Vector2(270, 480);
        // Puts a finger on a circle of radius 100 round c, with side -1 and 1 on opposite ends.
        // The distance and the midpoint therefore stay the same, leaving only the turn.
        Vector2 At(float deg, float side) => c + side * 100 * new Vector2(MathF.Cos(deg * MathF.PI / 180), MathF.Sin(deg * MathF.PI / 180));
        _touches.Frame(true, TouchScript.T(0, At(0, -1).X, At(0, -1).Y, 0, 0, Engine.Input.TouchPhase.Began),
            TouchScript.T(1, At(0, 1).X, At(0, 1).Y, 0, 0, Engine.Input.TouchPhase.Began));
        // Ten moves of 3° bring the line between the fingers to 30°.
        for (int d = 3; d <= 30; d += 3)
            _touches.Frame(true, TouchScript.T(0, At(d, -1).X, At(d, -1).Y, 0, 0, Engine.Input.TouchPhase.Moved),
                TouchScript.T(1, At(d, 1).X, At(d, 1).Y, 0, 0, Engine.Input.TouchPhase.Moved));
        _touches.Frame(false, TouchScript.T(0, At(30, -1).X, At(30, -1).Y, 0, 0, Engine.Input.TouchPhase.Ended),
            TouchScript.T(1, At(30, 1).X, At(30, 1).Y, 0, 0, Engine.Input.TouchPhase.Ended));
        Play();
        Assert.Equal(30f, _photo.Transform.LocalEulerAngles.Z, 1);
    }

    [Fact]
    public void After_three_swipes_the_lines_hold_the_last_two_swipes()
    {
        var starts = new[] { new Vector2(50, 100), new Vector2(60, 400), new Vector2(70, 700) };
        foreach (var s in starts)
        {
            _touches.Stroke([s], new Vector2(60, 0), 4);
            Play();
        }
        // The list holds start and end pairs, oldest first. Each swipe travels 4 x 60 = 240, so
        // the second runs from x 60 to 300 and the third from 70 to 310; the first has been
        // dropped.
        Assert.Equal(
            [new Vector3(60, 400, 0), new Vector3(300, 400, 0), new Vector3(70, 700, 0), new Vector3(310, 700, 0)],
            _mover.swipeLines);
    }

    [Fact]
    public void A_swipe_pushes_the_bodies_it_crosses()
    {
        var ball = _h.Game.CreateObject("Ball");
        ball.Transform.Position = new Vector3(200, 100, 0);
        ball.AddComponent<CircleCollider2D>().Radius = 20;
        var body = ball.AddComponent<Rigidbody2D>();
        // The swipe runs along y = 100 from x 50 to 350, straight through the ball of radius 20 at
        // x 200.
        _touches.Stroke([new Vector2(50, 100)], new Vector2(60, 0), 5);
        Play();
        _h.Steps(3);
        Assert.True(ball.Transform.Position.X > 200.5f, $"the ball stayed at {ball.Transform.Position}");
        Assert.True(body.Velocity.X > 0);
    }

    /// <summary>
    /// The answer has three values: false lets the touch through, true captures it, and null leaves
    /// the choice to the gesture system, which keeps a button's touch from the pan in the next
    /// test.
    /// </summary>
    [Theory]
    [InlineData("PassThroughPhoto", false)]
    [InlineData("NoPassPanel", true)]
    [InlineData("CameraButton", null)]
    public void The_capture_rule_reads_the_name(string name, bool? expected) =>
        Assert.Equal(expected, _mover.CaptureGestureHandler(_h.Game.CreateObject(name)));

    [Fact]
    public void A_touch_on_a_button_is_kept_from_the_pan_but_a_pass_through_picture_lets_it_by()
    {
        var canvas = _h.Game.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var button = _h.Game.CreateObject("CameraButton", canvas);
        // Covers the lower left 400 x 400 of the screen, so the strokes at (100, 100) begin on it.
        button.AddComponent<UIRect>().Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(400, 400), Vector2.Zero);
        button.AddComponent<UIImage>();
        _touches.Stroke([new Vector2(100, 100)], new Vector2(10, 0), 5);
        Play();
        Assert.Equal(Vector3.Zero, _photo.Transform.Position);

        // Only the name changes, so the same stroke now reaches the pan, and 5 x 10 moves the
        // photo by 50.
        button.Name = "PassThroughFrame";
        _touches.Stroke([new Vector2(100, 100)], new Vector2(10, 0), 5);
        Play();
        Assert.Equal(50f, _photo.Transform.Position.X, 3);
        Assert.Same(GestureHost.For(_h.Game).CaptureGestureHandler!.Target, _mover);
    }
}
