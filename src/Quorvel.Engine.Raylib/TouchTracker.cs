/*
 * Compares the touch points of the current frame with those remembered from the previous call and
 * reports the difference as engine touches. Feed handles the points that are down first, then the
 * remembered ids that are missing, which end at their last position and are forgotten. The lowest
 * finger number that is down also drives the pointer. Releases are noticed only by calling Feed,
 * so it has to run with an empty span too.
 */
using System.Numerics;
using Quorvel.Engine.Input;

namespace Quorvel.Engine.Raylib;

/// <summary>
/// Real touch points (platform tracking ids) to the engine's fingers: each id keeps a small finger
/// number while it is down, with Began / Moved / Stationary / Ended phases from frame to frame.
/// </summary>
internal sealed class TouchTracker
{
    private readonly Dictionary<int, (int Finger, Vector2 Position)> _live = new();
    private readonly HashSet<int> _seen = new();
    private readonly List<int> _gone = new();

    /// <summary>Fingers are down, or were down last frame.</summary>
    public bool Active => _live.Count > 0;

    public void Feed(InputState state, ReadOnlySpan<(int Id, Vector2 Position)> points)
    {
        _seen.Clear();
        Touch? pointer = null;
        foreach (var (id, pos) in points)
        {
            // When an id occurs twice in one frame, its first point counts.
            if (!_seen.Add(id)) continue;
            Touch t;
            if (_live.TryGetValue(id, out var known))
            {
                var delta = pos - known.Position;
                t = new Touch(known.Finger, pos, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, 1);
                _live[id] = (known.Finger, pos);
            }
            else
            {
                // Ids that lifted this frame are still in _live here, so a finger landing as
                // finger 0 lifts gets 1, not 0.
                int finger = FreeFinger();
                t = new Touch(finger, pos, Vector2.Zero, TouchPhase.Began, 1);
                _live[id] = (finger, pos);
            }
            state.AddTouch(t);
            if (pointer is null || t.FingerId < pointer.Value.FingerId) pointer = t;
        }
        _gone.Clear();
        foreach (var (id, known) in _live)
        {
            if (_seen.Contains(id)) continue;
            state.AddTouch(new Touch(known.Finger, known.Position, Vector2.Zero, TouchPhase.Ended, 1));
            _gone.Add(id);
            // Only the end of finger 0, with nothing else down, releases the pointer at that
            // finger's position; otherwise line-up with no points releases it where it was.
            if (pointer is null && known.Finger == 0) pointer = new Touch(0, known.Position, Vector2.Zero, TouchPhase.Ended, 1);
        }
        foreach (var id in _gone) _live.Remove(id);
        if (pointer is { } p) state.SetPointer(p.Position, p.Phase != TouchPhase.Ended);
        else if (points.Length == 0) state.SetPointer(state.PointerPosition, false);
    }

    private int FreeFinger()
    {
        for (int f = 0; ; f++)
        {
            bool used = false;
            foreach (var v in _live.Values) if (v.Finger == f) { used = true; break; }
            if (!used) return f;
        }
    }
}
