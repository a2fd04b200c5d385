using System.Numerics;

namespace Quorvel.Engine.Input;

/// <summary>
/// Turns a mouse into touches: the button is finger 0 with phases, delta and tap count; holding
/// Ctrl while dragging adds finger 1 mirrored about the press point, so pinch and turn work.
/// </summary>
public sealed class PointerTouchEmulator
{
    private bool _wasDown;
    private Vector2 _last;
    private Vector2 _pressPoint;
    private bool _mirrorWas;
    private Vector2 _mirrorLast;
    private double _lastTapTime = double.NegativeInfinity;
    private Vector2 _lastTapPos;
    private int _tapCount;

    /// <summary>Longest gap between two taps of a double tap, seconds.</summary>
    public double MultiTapTime { get; set; } = 0.3;

    /// <summary>Farthest a second tap may land from the first, pixels.</summary>
    public float MultiTapDistance { get; set; } = 30f;

    /// <summary>Adds this frame's touches and pointer state to <paramref name="state"/>.</summary>
    public void Feed(InputState state, Vector2 position, bool buttonDown, bool ctrl, double now)
    {
        if (buttonDown && !_wasDown)
        {
            if (now - _lastTapTime <= MultiTapTime && Vector2.Distance(position, _lastTapPos) <= MultiTapDistance) _tapCount++;
            else _tapCount = 1;
            _lastTapTime = now;
            _lastTapPos = position;
            _pressPoint = position;
            state.AddTouch(new Touch(0, position, Vector2.Zero, TouchPhase.Began, _tapCount));
        }
        else if (buttonDown)
        {
            var delta = position - _last;
            state.AddTouch(new Touch(0, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, _tapCount));
        }
        else if (_wasDown)
        {
            state.AddTouch(new Touch(0, position, position - _last, TouchPhase.Ended, _tapCount));
        }

        bool mirror = buttonDown && ctrl;
        var mirrored = 2 * _pressPoint - position;
        if (mirror && !_mirrorWas)
            state.AddTouch(new Touch(1, mirrored, Vector2.Zero, TouchPhase.Began, 1));
        else if (mirror)
        {
            var d = mirrored - _mirrorLast;
            state.AddTouch(new Touch(1, mirrored, d, d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, 1));
        }
        else if (_mirrorWas)
            state.AddTouch(new Touch(1, _mirrorLast, Vector2.Zero, TouchPhase.Ended, 1));

        // The pointer follows the most recent touch; with a mouse that is the cursor.
        state.SetPointer(position, buttonDown);
        _mirrorWas = mirror;
        _mirrorLast = mirrored;
        _wasDown = buttonDown;
        _last = position;
    }
}
