/*
 * Plays queued gestures one at a time into the frame's InputState. The gesture methods only
 * enqueue; each Poll clears the frame, takes the next gesture when none is current, writes one
 * frame of it and drops it after its last. Taps and drags go through a PointerTouchEmulator, while
 * pinches and turns write their two touches directly. Progress follows the game's unscaled clock,
 * and a frame counter keeps the opening frame distinct however short the gesture is. With nothing
 * to play, the inner source fills the frame.
 */
using System.Numerics;
using Quorvel.Engine.Core;

namespace Quorvel.Engine.Input;

/// <summary>
/// Synthesised touches, wheel, keys and drops, played over game frames; positions in pixels,
/// bottom-left origin. Wraps the real input source, which is read when no gesture is playing.
/// </summary>
public sealed class ScriptedInput(IInputSource? inner = null) : IInputSource
{
    private readonly Queue<Gesture> _queue = new();
    private Gesture? _current;
    private double _startedAt;
    /// <summary>
    /// Frames of the current gesture already played; 0 marks the opening frame, whatever the clock
    /// says.
    /// </summary>
    private int _frameInGesture;
    /// <summary>
    /// Kept across gestures, so a second Tap pressed within 0.3 s and 30 pixels of the first gets a
    /// tap count of 2.
    /// </summary>
    private readonly PointerTouchEmulator _taps = new();

    public IInputSource? Inner { get; } = inner;

    /// <summary>True while a gesture is playing or waiting.</summary>
    public bool Busy => _current is not null || _queue.Count > 0;

    public void Tap(Vector2 p) => _queue.Enqueue(new Gesture(GestureKind.Tap, p, p, 0, 0, 0));

    /// <summary>
    /// Negative seconds become 0, which plays as two frames: a press at the start and a release at
    /// the end.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, float seconds) =>
        _queue.Enqueue(new Gesture(GestureKind.Drag, from, to, 0, 0, Math.Max(seconds, 0f)));

    /// <summary>Two fingers on a horizontal line through <paramref name="center"/>, their gap going from one distance to another.</summary>
    public void Pinch(Vector2 center, float fromDistance, float toDistance, float seconds) =>
        _queue.Enqueue(new Gesture(GestureKind.Pinch, center, center, fromDistance, toDistance, Math.Max(seconds, 0f)));

    /// <summary>Two fingers at a fixed gap turning about <paramref name="center"/> by <paramref name="degrees"/>.</summary>
    public void Turn(Vector2 center, float distance, float degrees, float seconds) =>
        _queue.Enqueue(new Gesture(GestureKind.Turn, center, center, distance, degrees, Math.Max(seconds, 0f)));

    public void Scroll(Vector2 at, float amount) => _queue.Enqueue(new Gesture(GestureKind.Scroll, at, at, amount, 0, 0));

    public void Key(Key k) => _queue.Enqueue(new Gesture(GestureKind.Key, default, default, 0, 0, 0) { KeyValue = k });

    /// <summary>Characters typed in one frame, as a keyboard layout would give them.</summary>
    public void Type(string text) => _queue.Enqueue(new Gesture(GestureKind.Text, default, default, 0, 0, 0) { Path = text });

    public void Drop(string path) => _queue.Enqueue(new Gesture(GestureKind.Drop, default, default, 0, 0, 0) { Path = path });

    public void Poll(InputState state, Game game)
    {
        state.BeginFrame();
        if (_current is null && _queue.Count > 0)
        {
            _current = _queue.Dequeue();
            _startedAt = game.Time.UnscaledTimeSinceStart;
            _frameInGesture = 0;
        }
        if (_current is null)
        {
            if (Inner is not null) PollInner(state, game);
            return;
        }
        var g = _current;
        double now = game.Time.UnscaledTimeSinceStart;
        // Progress from 0 to 1: a 0.5 s gesture polled 0.2 s after its start gives 0.4. Zero
        // length counts as finished, which also avoids dividing by zero.
        float t = g.Seconds <= 0 ? 1f : (float)Math.Clamp((now - _startedAt) / g.Seconds, 0, 1);
        int f = _frameInGesture++;
        bool done = false;
        switch (g.Kind)
        {
            case GestureKind.Tap:
                // Frame 0 presses, frame 1 lifts.
                _taps.Feed(state, g.From, f == 0, false, now);
                done = f >= 1;
                break;
            case GestureKind.Drag:
            {
                var p = f == 0 ? g.From : Vector2.Lerp(g.From, g.To, t);
                // The release waits for a second frame even when t is already 1, so the press at
                // the start point is seen first.
                bool last = f > 0 && t >= 1f;
                _taps.Feed(state, p, !last, false, now);
                done = last;
                break;
            }
            case GestureKind.Pinch:
            case GestureKind.Turn:
                done = FeedTwoFingers(state, g, f, t);
                break;
            case GestureKind.Scroll:
                state.SetPointer(g.From, false);
                state.AddScroll(new Vector2(0, g.A));
                done = true;
                break;
            case GestureKind.Key:
                // Marks the key down and up in this one frame without adding it to the held keys.
                state.PressKey(g.KeyValue);
                done = true;
                break;
            case GestureKind.Drop:
                state.AddDroppedFile(g.Path!);
                done = true;
                break;
            case GestureKind.Text:
                state.AddTypedText(g.Path!);
                done = true;
                break;
        }
        // Cleared in the same poll, so the next queued gesture starts on the following frame with
        // no idle one between.
        if (done) _current = null;
    }

    /// <summary>
    /// Finger positions of the previous frame, from which the deltas come; the opening frame sets
    /// them without reading them.
    /// </summary>
    private Vector2 _prev0, _prev1;

    private bool FeedTwoFingers(InputState state, Gesture g, int f, float t)
    {
        Vector2 p0, p1;
        if (g.Kind == GestureKind.Pinch)
        {
            // The gap is split evenly about the centre: from 100 to 300 at t = 0.5 it is 200, a
            // finger 100 pixels to each side.
            float d = f == 0 ? g.A : g.A + (g.B - g.A) * t;
            p0 = g.From + new Vector2(-d / 2, 0);
            p1 = g.From + new Vector2(d / 2, 0);
        }
        else
        {
            // A turn of 90 degrees is at 45 when t = 0.5; with y up, positive degrees turn
            // counter-clockwise.
            float ang = (f == 0 ? 0 : g.B * t) * MathF.PI / 180f;
            var off = new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * (g.A / 2);
            p0 = g.From - off;
            p1 = g.From + off;
        }
        bool last = f > 0 && t >= 1f;
        if (f == 0)
        {
            state.AddTouch(new Touch(0, p0, Vector2.Zero, TouchPhase.Began, 1));
            state.AddTouch(new Touch(1, p1, Vector2.Zero, TouchPhase.Began, 1));
        }
        else
        {
            var ph = last ? TouchPhase.Ended : TouchPhase.Moved;
            state.AddTouch(new Touch(0, p0, p0 - _prev0, ph, 1));
            state.AddTouch(new Touch(1, p1, p1 - _prev1, ph, 1));
        }
        // The pointer follows the second finger and is let go on the frame both touches end.
        state.SetPointer(p1, !last);
        _prev0 = p0;
        _prev1 = p1;
        return last;
    }

    private void PollInner(InputState state, Game game)
    {
        // The inner source begins its own frame; nothing of ours is pending.
        Inner!.Poll(state, game);
    }

    private enum GestureKind { Tap, Drag, Pinch, Turn, Scroll, Key, Drop, Text }

    /// <summary>
    /// A and B depend on the kind: first and last gap for Pinch, gap and degrees for Turn, wheel
    /// amount in A for Scroll.
    /// </summary>
    private sealed record Gesture(GestureKind Kind, Vector2 From, Vector2 To, float A, float B, float Seconds)
    {
        public Key KeyValue { get; init; }
        /// <summary>
        /// The file path of a Drop or the characters of a Text gesture; null for other kinds.
        /// </summary>
        public string? Path { get; init; }
    }
}
