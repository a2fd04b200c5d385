using System.Numerics;

namespace Quorvel.Engine.Input;

/// <summary>
/// Turns a mouse into touches: the button is finger 0 with phases, delta and tap count. Holding Ctrl while
/// the button is down turns instead: two fingers (1 and 2) at a fixed distance on either side of the press
/// point follow the angle the cursor sweeps about it, so a two-finger turn sees the turn and no pinch.
/// </summary>
public sealed class PointerTouchEmulator
{
    private bool _wasDown;
    private Vector2 _last;
    private Vector2 _pressPoint;
    private double _lastTapTime = double.NegativeInfinity;
    private Vector2 _lastTapPos;
    private int _tapCount;

    private bool _turning;
    private float _turned;
    private float? _lastAngle;
    private Vector2 _fingerA, _fingerB;

    /// <summary>Longest gap between two taps of a double tap, seconds.</summary>
    public double MultiTapTime { get; set; } = 0.3;

    /// <summary>Farthest a second tap may land from the first, pixels.</summary>
    public float MultiTapDistance { get; set; } = 30f;

    /// <summary>Distance of each turning finger from the press point, pixels.</summary>
    public float TurnRadius { get; set; } = 100f;

    /// <summary>Within this distance of the press point the cursor gives no angle and the turn holds still, pixels.</summary>
    public float TurnDeadRadius { get; set; } = 12f;

    /// <summary>Adds this frame's touches and pointer state to <paramref name="state"/>.</summary>
    public void Feed(InputState state, Vector2 position, bool buttonDown, bool ctrl, double now)
    {
        bool pressed = buttonDown && !_wasDown;
        if (pressed)
        {
            if (now - _lastTapTime <= MultiTapTime && Vector2.Distance(position, _lastTapPos) <= MultiTapDistance) _tapCount++;
            else _tapCount = 1;
            _lastTapTime = now;
            _lastTapPos = position;
            _pressPoint = position;
        }
        bool turn = buttonDown && ctrl;

        if (turn && !_turning)
        {
            // The cursor's finger steps aside for the turning pair; it comes back where the cursor is.
            if (_wasDown) state.AddTouch(new Touch(0, _last, Vector2.Zero, TouchPhase.Ended, _tapCount));
            _turned = 0;
            _lastAngle = null;
            Sweep(position);
            PlaceFingers();
            state.AddTouch(new Touch(1, _fingerA, Vector2.Zero, TouchPhase.Began, 1));
            state.AddTouch(new Touch(2, _fingerB, Vector2.Zero, TouchPhase.Began, 1));
        }
        else if (turn)
        {
            var (a, b) = (_fingerA, _fingerB);
            Sweep(position);
            PlaceFingers();
            state.AddTouch(Follow(1, _fingerA, a));
            state.AddTouch(Follow(2, _fingerB, b));
        }
        else
        {
            if (_turning)
            {
                state.AddTouch(new Touch(1, _fingerA, Vector2.Zero, TouchPhase.Ended, 1));
                state.AddTouch(new Touch(2, _fingerB, Vector2.Zero, TouchPhase.Ended, 1));
            }
            if (buttonDown && (pressed || _turning))
                state.AddTouch(new Touch(0, position, Vector2.Zero, TouchPhase.Began, _tapCount));
            else if (buttonDown)
                state.AddTouch(Follow(0, position, _last, _tapCount));
            else if (_wasDown && !_turning)
                state.AddTouch(new Touch(0, position, position - _last, TouchPhase.Ended, _tapCount));
        }

        // The pointer follows the most recent touch; with a mouse that is the cursor.
        state.SetPointer(position, buttonDown);
        _turning = turn;
        _wasDown = buttonDown;
        _last = position;
    }

    private static Touch Follow(int finger, Vector2 now, Vector2 before, int taps = 1)
    {
        var d = now - before;
        return new Touch(finger, now, d, d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, taps);
    }

    private void Sweep(Vector2 cursor)
    {
        var arm = cursor - _pressPoint;
        if (arm.Length() < TurnDeadRadius) { _lastAngle = null; return; }
        float angle = MathF.Atan2(arm.Y, arm.X);
        if (_lastAngle is { } last)
        {
            float d = angle - last;
            if (d > MathF.PI) d -= 2 * MathF.PI;
            else if (d <= -MathF.PI) d += 2 * MathF.PI;
            _turned += d;
        }
        _lastAngle = angle;
    }

    private void PlaceFingers()
    {
        var u = new Vector2(MathF.Cos(_turned), MathF.Sin(_turned)) * TurnRadius;
        _fingerA = _pressPoint + u;
        _fingerB = _pressPoint - u;
    }
}
