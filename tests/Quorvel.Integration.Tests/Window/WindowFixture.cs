using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.Raylib;
using Quorvel.Platform.Device;

namespace Quorvel.Integration.Tests.Window;

/// <summary>Opens the window once (540 × 960, no frame cap) and makes games that draw into it.</summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;

    private RaylibHost? _host;
    private readonly List<string> _folders = new();

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? NoDisplayReason =>
        OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            ? "No display: window tests need DISPLAY (test.sh starts Xvfb; by hand: Xvfb :99 & DISPLAY=:99 dotnet test)."
            : null;

    private int _glThread;

    /// <summary>
    /// The window, opened on first use. Its GL context is current only on the opening thread, so window
    /// tests stay synchronous: an await would move the rest of the run to another thread with no context.
    /// </summary>
    public RaylibHost Host
    {
        get
        {
            // xunit runs each test under a context that counts the continuations posted to it; one still
            // running when the test ends makes xunit resume the run on a pool thread, away from the GL
            // context. Background work started by a window test posts to the pool instead, as in the app.
            SynchronizationContext.SetSynchronizationContext(null);
            if (_host is null) _glThread = Environment.CurrentManagedThreadId;
            else if (_glThread != Environment.CurrentManagedThreadId)
                throw new InvalidOperationException("The window's GL context lives on another thread: keep window tests synchronous (no await before or while they draw).");
            return _host ??= Open();
        }
    }

    private static RaylibHost Open() => RaylibHost.Open(new RaylibHostOptions
    {
        Width = Width,
        Height = Height,
        TargetFps = 0,
        VSync = false,
        FitToMonitor = false,
    });

    /// <summary>A fresh game drawing into the window, with its own data folder and an assets folder holding DejaVu Sans as "regular" and "bold".</summary>
    public Game NewGame(Quorvel.Engine.Audio.IAudioSink? sink = null)
    {
        var root = Path.Combine(Path.GetTempPath(), "quorvel-window-" + Guid.NewGuid().ToString("N"));
        var fonts = Path.Combine(root, "assets", "fonts");
        Directory.CreateDirectory(fonts);
        CopyFont("DejaVuSans.ttf", Path.Combine(fonts, "regular.ttf"));
        CopyFont("DejaVuSans-Bold.ttf", Path.Combine(fonts, "bold.ttf"));
        _folders.Add(root);
        var host = Host;
        var game = Game.Create(new GameOptions
        {
            AssetsFolder = Path.Combine(root, "assets"),
            DataFolder = Path.Combine(root, "data"),
            LogToConsole = false,
            Graphics = host.Backend,
            Input = host.Input,
            // The game disposes its sink, so never the window's, which outlives every test's game.
            AudioSink = sink,
            Device = new SystemDeviceInfo(() => host.Backend.GraphicsMemoryMB, () => host.Backend.RendererName),
        });
        game.System = new DesktopSystemServices(game.Log, host.Clipboard);
        return game;
    }

    private static void CopyFont(string name, string to)
    {
        var from = Path.Combine("/usr/share/fonts/truetype/dejavu", name);
        if (File.Exists(from)) File.Copy(from, to, overwrite: true);
    }

    public void Dispose()
    {
        _host?.Dispose();
        foreach (var f in _folders)
        {
            try { Directory.Delete(f, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
