using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;

namespace Quorvel.App.Tests.Face;

/// <summary>
/// Exact touches frame by frame: each queued frame lists its touches and the pointer state; an empty
/// queue gives frames without input. The pointer follows the last touch listed.
/// </summary>
internal sealed class TouchScript : IInputSource
{
    private readonly Queue<(Touch[] Touches, bool Held)> _frames = new();

    public void Frame(bool held, params Touch[] touches) => _frames.Enqueue((touches, held));

    public bool Busy => _frames.Count > 0;

    public static Touch T(int id, float x, float y, float dx, float dy, TouchPhase phase, int taps = 1) =>
        new(id, new Vector2(x, y), new Vector2(dx, dy), phase, taps);

    /// <summary>Fingers moving together: down, <paramref name="steps"/> moves of <paramref name="step"/>, up where they are.</summary>
    public void Stroke(Vector2[] starts, Vector2 step, int steps)
    {
        var pos = (Vector2[])starts.Clone();
        Frame(true, pos.Select((p, i) => new Touch(i, p, Vector2.Zero, TouchPhase.Began, 1)).ToArray());
        for (int s = 0; s < steps; s++)
        {
            for (int i = 0; i < pos.Length; i++) pos[i] += step;
            Frame(true, pos.Select((p, i) => new Touch(i, p, step, TouchPhase.Moved, 1)).ToArray());
        }
        Frame(false, pos.Select((p, i) => new Touch(i, p, Vector2.Zero, TouchPhase.Ended, 1)).ToArray());
    }

    /// <summary>Two fingers on a horizontal line about <paramref name="centre"/>, their gap changing by <paramref name="gapStep"/> each frame.</summary>
    public void Pinch(Vector2 centre, float gap, float gapStep, int steps, bool lift = true)
    {
        Vector2 a = centre - new Vector2(gap / 2, 0), b = centre + new Vector2(gap / 2, 0);
        Frame(true, new Touch(0, a, Vector2.Zero, TouchPhase.Began, 1), new Touch(1, b, Vector2.Zero, TouchPhase.Began, 1));
        var d = new Vector2(gapStep / 2, 0);
        for (int s = 0; s < steps; s++)
        {
            a -= d;
            b += d;
            Frame(true, new Touch(0, a, -d, TouchPhase.Moved, 1), new Touch(1, b, d, TouchPhase.Moved, 1));
        }
        if (lift) Frame(false, new Touch(0, a, Vector2.Zero, TouchPhase.Ended, 1), new Touch(1, b, Vector2.Zero, TouchPhase.Ended, 1));
    }

    public void Poll(InputState state, Game game)
    {
        state.BeginFrame();
        if (_frames.Count == 0)
        {
            if (state.PointerHeld) state.SetPointer(state.PointerPosition, false);
            return;
        }
        var (touches, held) = _frames.Dequeue();
        foreach (var t in touches) state.AddTouch(t);
        var pointer = touches.Length > 0 ? touches[^1].Position : state.PointerPosition;
        state.SetPointer(pointer, held);
    }
}
