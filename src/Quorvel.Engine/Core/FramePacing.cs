namespace Quorvel.Engine.Core;

/// <summary>
/// How often the window runs a frame and when it draws one. A video being recorded holds the rate at the
/// video's own (its frames and the dance's clock then step together, and every frame is drawn). Otherwise
/// frames run at the display's rate while the user is touching, typing or scrolling, and at
/// <see cref="CalmRate"/> once they have left the screen alone for <see cref="CalmAfterSeconds"/>; with
/// <see cref="DrawOnlyChanges"/> on, a frame whose picture would be the same as the one on screen is not
/// drawn at all (input, sound and the game's logic still run every frame).
/// </summary>
public sealed class FramePacing
{
    private readonly List<Hold> _holds = [];
    private double _lastActivity = double.NegativeInfinity;
    private double _lastDraw = double.NegativeInfinity;
    private ulong _shown;
    private bool _hasShown;
    private bool _redraw = true;

    /// <summary>The display's rate: the most the window draws.</summary>
    public int DisplayRate { get; set; } = 60;

    /// <summary>The rate of a screen left alone.</summary>
    public int CalmRate { get; set; } = 30;

    public double CalmAfterSeconds { get; set; } = 1.0;

    /// <summary>
    /// How often an endless decorative motion (pictures bouncing to the beat) moves on a screen left alone:
    /// it is small and slow, and each of its steps costs a whole drawn frame.
    /// </summary>
    public int CalmMotionRate { get; set; } = 15;

    /// <summary>
    /// Frames that would show what is already on screen are skipped. The window host turns it on whenever it paces
    /// its frames; uncapped stats runs (frames back to back) and off-screen hosts draw every frame.
    /// </summary>
    public bool DrawOnlyChanges { get; set; }

    /// <summary>A screen that shows no change is still drawn this often, in case the window lost its pixels.</summary>
    public double RefreshSeconds { get; set; } = 1.0;

    /// <summary>Nobody can see the screen (the window is minimised): unchanged or not, frames are not drawn.</summary>
    public bool ScreenHidden { get; set; }

    /// <summary>Whether the frame last run was drawn (and its picture is in the back buffer to be read).</summary>
    public bool FrameDrawn { get; private set; } = true;

    /// <summary>Frames drawn and frames skipped as unchanged, since the start.</summary>
    public long DrawnFrames { get; private set; }
    public long SkippedFrames { get; private set; }

    /// <summary>Whether a hold (a recording, an export) sets the rate; every frame is then drawn.</summary>
    public bool IsHeld => _holds.Count > 0;

    /// <summary>Draws at <paramref name="framesPerSecond"/> until the returned hold is disposed (the lowest hold wins).</summary>
    public IDisposable HoldRate(int framesPerSecond)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(framesPerSecond, 1);
        var hold = new Hold(this, framesPerSecond);
        _holds.Add(hold);
        return hold;
    }

    /// <summary>Input came at <paramref name="now"/> (real seconds): the display's rate for a while.</summary>
    public void NoteActivity(double now) => _lastActivity = now;

    /// <summary>Whether the user has left the screen alone at <paramref name="now"/> (real seconds).</summary>
    public bool IsCalmAt(double now) => now - _lastActivity >= CalmAfterSeconds;

    /// <summary>
    /// The time an endless decorative motion poses at: <paramref name="seconds"/> as it is while the user is
    /// around, in steps of <see cref="CalmMotionRate"/> on a screen left alone (rounded, so beats stay on time).
    /// </summary>
    public double MotionTime(double seconds, double now)
    {
        if (!DrawOnlyChanges || IsHeld || !IsCalmAt(now) || CalmMotionRate <= 0) return seconds;
        return Math.Round(seconds * CalmMotionRate) / CalmMotionRate;
    }

    /// <summary>The next frame is drawn even if nothing the renderer reads has changed.</summary>
    public void RequestRedraw() => _redraw = true;

    /// <summary>The rate to run frames at, at <paramref name="now"/> (real seconds).</summary>
    public int RateAt(double now)
    {
        if (_holds.Count > 0)
        {
            int held = int.MaxValue;
            foreach (var h in _holds) held = Math.Min(held, h.Rate);
            return Math.Min(held, DisplayRate);
        }
        return IsCalmAt(now) ? Math.Min(CalmRate, DisplayRate) : DisplayRate;
    }

    /// <summary>
    /// Decides whether this frame is drawn, given the <paramref name="look"/> of what it would show (null when not
    /// worked out: every frame is drawn then) and whether something must read it (<paramref name="mustDraw"/>), and counts it.
    /// </summary>
    internal bool Decide(ulong? look, double now, bool mustDraw = false)
    {
        bool draw = !DrawOnlyChanges || IsHeld || look is null || mustDraw
                    || (!ScreenHidden && (_redraw || !_hasShown || look.Value != _shown || now - _lastDraw >= RefreshSeconds));
        if (draw)
        {
            _redraw = false;
            _lastDraw = now;
            _hasShown = look is not null;
            if (look is { } l) _shown = l;
            DrawnFrames++;
        }
        else SkippedFrames++;
        FrameDrawn = draw;
        return draw;
    }

    private sealed class Hold(FramePacing owner, int rate) : IDisposable
    {
        public int Rate { get; } = rate;

        public void Dispose() => owner._holds.Remove(this);
    }
}
