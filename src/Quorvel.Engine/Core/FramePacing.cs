namespace Quorvel.Engine.Core;

/// <summary>
/// How often the window draws. A video being recorded holds the rate at the video's own (its frames and the
/// dance's clock then step together, and no frame is drawn only to be dropped); otherwise the display's rate
/// while the user is touching, typing or scrolling, and <see cref="CalmRate"/> once they have left the
/// screen alone for <see cref="CalmAfterSeconds"/>: the beat-bound bounces and page pictures of a screen
/// nobody touches look the same at half the rate, for half the drawing.
/// </summary>
public sealed class FramePacing
{
    private readonly List<Hold> _holds = [];
    private double _lastActivity = double.NegativeInfinity;

    /// <summary>The display's rate: the most the window draws.</summary>
    public int DisplayRate { get; set; } = 60;

    /// <summary>The rate of a screen left alone.</summary>
    public int CalmRate { get; set; } = 30;

    public double CalmAfterSeconds { get; set; } = 1.0;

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

    /// <summary>The rate to draw at, at <paramref name="now"/> (real seconds).</summary>
    public int RateAt(double now)
    {
        if (_holds.Count > 0)
        {
            int held = int.MaxValue;
            foreach (var h in _holds) held = Math.Min(held, h.Rate);
            return Math.Min(held, DisplayRate);
        }
        return now - _lastActivity < CalmAfterSeconds ? DisplayRate : Math.Min(CalmRate, DisplayRate);
    }

    private sealed class Hold(FramePacing owner, int rate) : IDisposable
    {
        public int Rate { get; } = rate;

        public void Dispose() => owner._holds.Remove(this);
    }
}
