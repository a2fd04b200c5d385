namespace Quorvel.Engine.Core;

/// <summary>Frame time, scaled and unscaled, and the fixed step.</summary>
public sealed class GameTime
{
    /// <summary>Seconds of scaled time the current frame stands for.</summary>
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public double TimeSinceStart { get; internal set; }
    public double UnscaledTimeSinceStart { get; internal set; }
    public float TimeScale { get; set; } = 1f;
    public float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Frames fully run so far; the frame being run has this number.</summary>
    public int FrameCount { get; internal set; }
    /// <summary>Longest frame the game logic accepts, so a stall does not run a burst of fixed steps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    public bool InFixedStep { get; internal set; }

    /// <summary>Wall-clock seconds since the game was created.</summary>
    public double RealtimeSinceStartup => _clock.Elapsed.TotalSeconds;

    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
}
