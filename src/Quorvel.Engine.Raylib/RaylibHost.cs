using Quorvel.Engine.Core;
using Quorvel.Engine.Audio;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.Input;
using Quorvel.Engine.Rendering;
using System.Diagnostics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Quorvel.Engine.Raylib;

/// <summary>
/// The native window. Open it first, make the game on it (<see cref="GameOptions.For"/>), <see cref="Attach"/>
/// the game, then <see cref="Run"/> it.
/// </summary>
/// <example>
/// <code>
/// using var host = RaylibHost.Open(new RaylibHostOptions { Width = 540, Height = 960 });
/// using var game = Game.Create(GameOptions.For(host, dataFolder, assetsFolder));
/// host.Attach(game);
/// host.Run(game, () => false);
/// </code>
/// </example>
public sealed class RaylibHost : IGameHost
{
    private static RaylibHost? s_open;
    private bool _disposed;

    private RaylibHost(RaylibHostOptions options)
    {
        Options = options;
        FixedFrameTime = options.FixedFrameTime;
        IsSoftwareRenderer = GlApi.IsSoftwareRenderer(GlApi.GetString(GlApi.Renderer));
        Backend = new RaylibGraphicsBackend(IsSoftwareRenderer, options.RenderScale);
        Input = new RaylibInputSource(ToggleFullscreen);
        ScriptedInput = new ScriptedInput(Input);
        AudioSink = options.Audio ? RaylibAudioSink.Open() : RaylibAudioSink.Silent("Audio: not asked for; sound is mixed but not played.");
        MsaaSamples = GlApi.GetInteger(GlApi.Samples);
        GlApi.DrainErrors();
        GraphicsDescription = GlApi.Describe();
    }

    public RaylibHostOptions Options { get; }
    public RaylibGraphicsBackend Backend { get; }
    public RaylibInputSource Input { get; }
    public RaylibAudioSink AudioSink { get; }

    /// <summary>The window's input with scripted gestures on top: a script takes over from the mouse while it plays.</summary>
    public ScriptedInput ScriptedInput { get; }

    IGraphicsBackend IGameHost.Graphics => Backend;
    ScriptedInput IGameHost.Input => ScriptedInput;
    IAudioSink? IGameHost.AudioSink => AudioSink;
    ISystemServices? IGameHost.System => null;
    IDeviceInfo? IGameHost.Device => null;
    bool IGameHost.LogToConsole => true;

    /// <summary>Vendor, renderer and GL version of the driver in use.</summary>
    public string GraphicsDescription { get; }

    /// <summary>The driver draws on the processor (Mesa llvmpipe under Xvfb, for one): costly effects stay off.</summary>
    public bool IsSoftwareRenderer { get; }

    /// <summary>Samples per pixel of the window's framebuffer (0 or 1 when multisampling is not available).</summary>
    public int MsaaSamples { get; }

    /// <summary>When set, every frame stands for this many seconds instead of the measured frame time.</summary>
    public float? FixedFrameTime { get; set; }

    /// <summary>Set by <see cref="RequestExit"/>: <see cref="Run"/> returns before the next frame.</summary>
    public bool ExitRequested { get; private set; }

    /// <summary>The user closed the window (or another program destroyed it: <see cref="WindowLost"/>).</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>Another program destroyed the window.</summary>
    public bool WindowLost { get; private set; }

    /// <summary>Measured length of the last frame, seconds (drawing, showing and waiting for the frame rate).</summary>
    public float LastFrameSeconds => Rl.GetFrameTime();

    public bool IsFullscreen => Rl.IsWindowState(ConfigFlags.BorderlessWindowMode) || Rl.IsWindowFullscreen();

    /// <summary>Opens the window (and the audio device where there is one). Only one window can be open at a time.</summary>
    public static RaylibHost Open(RaylibHostOptions? options = null)
    {
        options ??= new RaylibHostOptions();
        RaylibGraphicsBackend.CheckScale(options.RenderScale);
        if (s_open is not null) throw new InvalidOperationException("A Quorvel window is already open.");
        if (options.Width < 1 || options.Height < 1) throw new ArgumentOutOfRangeException(nameof(options), "The window needs a positive size.");
        Rl.SetTraceLogLevel(options.VerboseRaylibLog ? TraceLogLevel.Info : TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        bool msaa = options.Msaa && (options.MsaaOnSoftwareRenderer || Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is not ("1" or "true"));
        OpenWindow(options, msaa ? flags | ConfigFlags.Msaa4xHint : flags);
        try
        {
            GlApi.Load();
            if (msaa && !options.MsaaOnSoftwareRenderer && GlApi.IsSoftwareRenderer(GlApi.GetString(GlApi.Renderer)))
            {
                // Multisampling on the processor costs about as much as the rest of the frame: a plain window instead.
                Rl.CloseWindow();
                OpenWindow(options, flags);
                GlApi.Load();
            }
            // Escape is the app's back key, not a way out.
            Rl.SetExitKey(KeyboardKey.Null);
            Rl.SetWindowMinSize(160, 284);
            if (options.FitToMonitor) FitToMonitor(options.Width, options.Height);
            Rl.SetTargetFPS(Math.Max(0, options.TargetFps));
            X11ErrorTrap.Install();
            var host = new RaylibHost(options);
            s_open = host;
            if (options.Fullscreen) host.ToggleFullscreen();
            return host;
        }
        catch
        {
            Rl.CloseWindow();
            throw;
        }
    }

    private static void OpenWindow(RaylibHostOptions options, ConfigFlags flags)
    {
        // raylib carries on into GL set-up when the platform layer fails and crashes the process: look first.
        // The look keeps its connection until the window is up: were it the display's last client, an X server
        // that resets when its last client leaves could refuse the window's own connection a moment later.
        using var probe = DisplayProbe.Open(out var why);
        if (why is not null) throw new InvalidOperationException("The window could not be opened: " + why);
        Rl.SetConfigFlags(flags);
        Rl.InitWindow(options.Width, options.Height, options.Title);
        if (!Rl.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened: is there a display (DISPLAY) with OpenGL 3.3?");
        if (options.IconPath is { } icon && File.Exists(icon)) SetIcon(icon);
    }

    private static void SetIcon(string path)
    {
        var image = Rl.LoadImage(path);
        if (!Rl.IsImageValid(image)) return;
        // GLFW takes icons only as 8-bit RGBA.
        Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Rl.SetWindowIcon(image);
        Rl.UnloadImage(image);
    }

    private static void FitToMonitor(int w, int h)
    {
        int monitor = Rl.GetCurrentMonitor();
        int mw = Rl.GetMonitorWidth(monitor), mh = Rl.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0 || (w <= mw && h <= mh)) return;
        // Too big for the screen: keep the phone shape, leave room for the title bar.
        float f = Math.Min((float)mw / w, (float)mh / h) * 0.92f;
        Rl.SetWindowSize(Math.Max(160, (int)(w * f)), Math.Max(284, (int)(h * f)));
    }

    /// <summary>Switches between the window and borderless full screen on its monitor.</summary>
    public void ToggleFullscreen()
    {
        if (_disposed) return;
        Rl.ToggleBorderlessWindowed();
    }

    /// <summary>
    /// Sets the window's size and waits (up to a second) until its framebuffer has taken it; false when it did not
    /// (full screen, or a window manager that keeps its own size).
    /// </summary>
    public bool Resize(int width, int height)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), "The window needs a positive size.");
        Rl.SetWindowSize(width, height);
        var until = Environment.TickCount64 + 1000;
        while (Rl.GetRenderWidth() != width || Rl.GetRenderHeight() != height)
        {
            if (Environment.TickCount64 > until) return false;
            Thread.Sleep(5);
            Rl.PollInputEvents();
        }
        return true;
    }

    public void RequestExit() => ExitRequested = true;

    /// <summary>The system clipboard, through the window; empty once the window is closed.</summary>
    public IClipboard Clipboard => _clipboard ??= new WindowClipboard(this);

    private WindowClipboard? _clipboard;

    private sealed class WindowClipboard(RaylibHost host) : IClipboard
    {
        public unsafe string Text
        {
            get
            {
                if (host._disposed) return "";
                var p = Rl.GetClipboardText();
                return p is null ? "" : System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)p) ?? "";
            }
            set
            {
                if (!host._disposed) Rl.SetClipboardText(value);
            }
        }
    }

    /// <summary>
    /// Runs frames until <see cref="RequestExit"/>, the window is closed, or <paramref name="shouldQuit"/> says so.
    /// Each frame is <see cref="FixedFrameTime"/> long when set, else as long as the last one really took.
    /// </summary>
    /// <summary>Says which window and sound the game got, and takes F11 from a script too.</summary>
    public void Attach(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        game.Log.Info($"Window {Backend.ScreenWidth}x{Backend.ScreenHeight}, {GraphicsDescription}");
        game.Log.Info(AudioSink.Status);
        game.Scenes.SceneLoaded += _ => GiveBackMemory();
        // The window's own keyboard handles a real F11; this one came from a script.
        game.FrameEnded += () =>
        {
            if (game.Input.GetKeyDown(Key.F11) && Input.LastPolledFrame != game.Time.FrameCount) ToggleFullscreen();
        };
    }

    private int _framesAtSceneLoad;

    /// <summary>
    /// A scene load has just let go of the whole scene before: a full, compacting collection frees its objects
    /// (a recording's large frame arrays among them) and, through the caches' weak references, their GPU
    /// copies, which a software driver keeps in the C heap; then that heap's free pages go back to the system.
    /// Without it the collector let its old generation grow from dance to dance and the C heap kept the freed
    /// space: over ten dances, about 5 MB more resident after each one; with it, none. The pause, 5 to 35 ms,
    /// falls in the scene change, before the new scene starts. A scene passed through in a frame (the launch
    /// scene) let go of nothing worth it, and the splash's first frame would wait on it.
    /// </summary>
    private void GiveBackMemory()
    {
        int sceneStart = _framesAtSceneLoad;
        _framesAtSceneLoad = Backend.FramesRendered;
        if (_framesAtSceneLoad - sceneStart < 2) return;
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        // Aggressive also decommits the space the collection freed; a forced one left it committed.
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Backend.ForgetLetGoPixels();
        // Pictures the scene left did not draw (another screen's art, kept for the process) wait in the game's memory, not the driver's.
        Backend.ReleaseUnused(usedSince: sceneStart);
        NativeHeap.Trim();
    }

    public void Run(Game game, Func<bool>? shouldQuit = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        bool first = true;
        long last = Stopwatch.GetTimestamp();
        while (!ExitRequested)
        {
            if (X11ErrorTrap.WindowLost)
            {
                // Drawing into a window that is gone only gives more errors: leave at once.
                WindowLost = true;
                CloseRequested = true;
                break;
            }
            if (Rl.WindowShouldClose()) { CloseRequested = true; break; }
            if (shouldQuit?.Invoke() == true) break;
            long start = Stopwatch.GetTimestamp();
            // Measured start to start: a frame that was not drawn has no frame time of raylib's own.
            float measured = (float)Stopwatch.GetElapsedTime(last, start).TotalSeconds;
            last = start;
            float dt = FixedFrameTime ?? (first ? 1f / 60f : measured);
            first = false;
            int rate = Pace(game);
            game.Step(dt);
            // The pictures a screen has just sent to the GPU let go of their pixels (a few MB at the splash): once
            // they stop coming, their space goes back instead of waiting, as garbage, for the next full collection.
            // Not while a recording or an export holds the rate: the pause would fall in its frames.
            if (!game.Pacing.IsHeld) Backend.CollectLetGoPixels(minBytes: 1 << 20);
            if (!game.Pacing.FrameDrawn) EndUndrawnFrame(start, rate);
        }
        if (game.Pacing.SkippedFrames > 0)
            game.Log.Info($"Frames: {game.Pacing.DrawnFrames} drawn, {game.Pacing.SkippedFrames} not drawn as nothing on screen changed");
    }

    private int _paceRate = -1;
    private bool _wasMinimized, _wasFocused = true;

    /// <summary>
    /// Sets this frame's pacing and gives its rate (0 for an uncapped window: stats runs draw every frame, back to
    /// back). raylib waits out a drawn frame, as it always did; a frame that shows nothing new is not drawn, and
    /// the host waits it out itself (<see cref="EndUndrawnFrame"/>).
    /// </summary>
    private int Pace(Game game)
    {
        var pacing = game.Pacing;
        if (Options.TargetFps <= 0) return 0;
        pacing.DisplayRate = Options.TargetFps;
        pacing.DrawOnlyChanges = true;
        bool minimized = Rl.IsWindowMinimized(), focused = Rl.IsWindowFocused();
        // A window coming back, or brought to the front, may have lost its pixels.
        if ((_wasMinimized && !minimized) || (focused && !_wasFocused)) pacing.RequestRedraw();
        _wasMinimized = minimized;
        _wasFocused = focused;
        pacing.ScreenHidden = minimized;
        int rate = pacing.RateAt(game.Time.RealtimeSinceStartup);
        if (rate != _paceRate)
        {
            _paceRate = rate;
            Rl.SetTargetFPS(rate);
        }
        return rate;
    }

    /// <summary>
    /// Waits out a frame that was not drawn, then takes in the window's events, in the order raylib ends a drawn
    /// frame: polled before the wait, a click arriving meanwhile would be read before the pointer's move into the
    /// window that came with it, and lost.
    /// </summary>
    private static void EndUndrawnFrame(long start, int rate)
    {
        if (rate > 0)
        {
            var wait = TimeSpan.FromSeconds(1.0 / rate) - Stopwatch.GetElapsedTime(start);
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
        }
        Rl.PollInputEvents();
    }

    /// <summary>Writes the drawn frame as a PNG (from an end-of-frame routine or the frame-ended event).</summary>
    public void SaveScreenshot(string path) => Backend.SaveScreenshot(path);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        AudioSink.Dispose();
        Input.Dispose();
        Backend.Dispose();
        Rl.CloseWindow();
        if (s_open == this) s_open = null;
    }
}
