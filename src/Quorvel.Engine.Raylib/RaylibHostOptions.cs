namespace Quorvel.Engine.Raylib;

/// <summary>How the window opens.</summary>
public sealed class RaylibHostOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    /// <summary>The title, which GLFW also makes the X11 window class (the desktop entry's StartupWMClass).</summary>
    public string Title { get; init; } = "Quorvel";
    /// <summary>A PNG the window shows as its icon; none, or a file that is not there, keeps the desktop's default.</summary>
    public string? IconPath { get; init; }
    /// <summary>Starts in (borderless) full screen; F11 toggles either way.</summary>
    public bool Fullscreen { get; init; }
    public bool Resizable { get; init; } = true;
    public bool VSync { get; init; } = true;
    /// <summary>Frames per second the loop waits for; 0 runs as fast as it can.</summary>
    public int TargetFps { get; init; } = 60;
    /// <summary>Asks for 4× multisampling; drivers without it give a plain window.</summary>
    public bool Msaa { get; init; } = true;
    /// <summary>Keeps multisampling when the driver draws on the processor, where it about doubles the frame time.</summary>
    public bool MsaaOnSoftwareRenderer { get; init; }
    /// <summary>Every frame stands for this many seconds instead of the measured frame time (recordings, tests).</summary>
    public float? FixedFrameTime { get; init; }
    /// <summary>Opens the audio device when one exists; without one the game still runs, silent.</summary>
    public bool Audio { get; init; } = true;
    /// <summary>Shrinks a window taller or wider than the monitor, keeping its shape.</summary>
    public bool FitToMonitor { get; init; } = true;
    /// <summary>Hides the window (off-screen runs that only read frames back).</summary>
    public bool Hidden { get; init; }
    /// <summary>
    /// Share of the window's width and height the 3D is drawn at before it is stretched onto the screen (the UI
    /// always draws at full resolution); null picks it: reduced only on a software driver with a window larger than 540 × 960.
    /// </summary>
    public float? RenderScale { get; init; }
    /// <summary>raylib's own console messages; warnings and errors by default.</summary>
    public bool VerboseRaylibLog { get; init; }
}
