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
    /// <summary>Longest frame the game logic accepts; window hosts clamp real stalls themselves.</summary>
    public float MaximumDeltaTime { get; set; } = 10f;
    public bool InFixedStep { get; internal set; }

    /// <summary>True while a frame is being run (between its first and last phase).</summary>
    public bool InFrame { get; internal set; }

    /// <summary>The frame a "next frame" wait resumes in.</summary>
    internal int NextFrameNumber => InFrame ? FrameCount + 1 : FrameCount;

    /// <summary>Wall-clock seconds since the game was created.</summary>
    public double RealtimeSinceStartup => _clock.Elapsed.TotalSeconds;

    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
}
