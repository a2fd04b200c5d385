using Quorvel.Engine.Net;
using Quorvel.Engine.Hosting;

namespace Quorvel.Platform.Sharing;

/// <summary>
/// What a desktop user can do with a file: show its folder, put it on the clipboard, open it with
/// the app the desktop uses for it. Paths only ever travel as single program arguments or as
/// clipboard text, never through a shell.
/// </summary>
public sealed class DesktopFileActions
{
    private readonly ISystemServices _system;
    private readonly Action<string> _log;
    private readonly IProgramRunner _runner;

    public DesktopFileActions(ISystemServices system, Action<string> log, IProgramRunner? runner = null)
    {
        _system = system;
        _log = log;
        _runner = runner ?? new ProgramRunner(log);
    }

    /// <summary>Opens the folder holding <paramref name="file"/> in the file manager.</summary>
    public bool OpenFolder(string file)
    {
        if (Existing(file) is not { } full)
        {
            return false;
        }
        var folder = Path.GetDirectoryName(full)!;
        if (OperatingSystem.IsWindows())
        {
            return Run("explorer.exe", ["/select," + full], null, "explorer.exe");
        }
        if (OperatingSystem.IsMacOS())
        {
            return Run("open", ["-R", full], null, "open");
        }
        return Run("xdg-open", [folder], null, "xdg-utils");
    }

    /// <summary>Opens <paramref name="file"/> with the desktop's default app for it.</summary>
    public bool OpenWithDefaultApp(string file)
    {
        if (Existing(file) is not { } full)
        {
            return false;
        }
        if (OperatingSystem.IsWindows())
        {
            return Run("explorer.exe", [full], null, "explorer.exe");
        }
        if (OperatingSystem.IsMacOS())
        {
            return Run("open", [full], null, "open");
        }
        return Run("xdg-open", [full], null, "xdg-utils");
    }

    /// <summary>
    /// Puts the file on the clipboard: as a uri-list through wl-copy (Wayland) or xclip (X11), as
    /// a file through osascript on macOS, else its file:// address as text.
    /// </summary>
    public ClipboardCopy CopyFile(string file)
    {
        if (Existing(file) is not { } full)
        {
            return ClipboardCopy.Failed;
        }
        var uri = FileUri.FromPath(full);
        if (OperatingSystem.IsMacOS() && _runner.Find("osascript") is { } osascript)
        {
            // The path is the script's argument, never part of the script text.
            string[] script = ["-e", "on run argv", "-e", "set the clipboard to POSIX file (item 1 of argv)", "-e", "end run", full];
            if (_runner.Start(osascript, script))
            {
                return ClipboardCopy.File;
            }
        }
        else if (!OperatingSystem.IsWindows())
        {
            var list = uri + "\r\n";
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                && _runner.Find("wl-copy") is { } wlCopy && _runner.Start(wlCopy, ["--type", "text/uri-list"], list))
            {
                return ClipboardCopy.File;
            }
            if (_runner.Find("xclip") is { } xclip && _runner.Start(xclip, ["-selection", "clipboard", "-t", "text/uri-list", "-i"], list))
            {
                return ClipboardCopy.File;
            }
            _log("Copying the file itself needs xclip (apt-get install xclip) or wl-clipboard; copied its address instead");
        }
        try
        {
            _system.ClipboardText = uri;
            return ClipboardCopy.Address;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            _log("The clipboard could not be set: " + e.Message);
            return ClipboardCopy.Failed;
        }
    }

    private string? Existing(string file)
    {
        if (string.IsNullOrWhiteSpace(file))
        {
            return null;
        }
        var full = Path.GetFullPath(file);
        if (!File.Exists(full))
        {
            _log("There is no file to share at " + full);
            return null;
        }
        return full;
    }

    private bool Run(string program, string[] arguments, string? input, string package)
    {
        var found = _runner.Find(program);
        if (found == null)
        {
            _log($"{program} was not found: install {package}");
            return false;
        }
        return _runner.Start(found, arguments, input);
    }
}
