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

    /// <summary>How long a program may run before it counts as having taken over (a file manager that stays).</summary>
    public TimeSpan Patience { get; init; } = TimeSpan.FromSeconds(8);

    /// <summary>Opens the folder holding <paramref name="file"/> in the file manager; done only when the program said so.</summary>
    public Task<ShareOutcome> OpenFolderAsync(string file)
    {
        if (Existing(file) is not { } full) return Task.FromResult(new ShareOutcome(ShareResult.NoFile));
        if (OperatingSystem.IsWindows()) return RunAsync("explorer.exe", ["/select," + full], "explorer.exe", explorerQuirk: true);
        if (OperatingSystem.IsMacOS()) return RunAsync("open", ["-R", full], "open");
        return RunAsync("xdg-open", [Path.GetDirectoryName(full)!], "xdg-utils");
    }

    /// <summary>
    /// Offers the desktop's "open with" chooser for <paramref name="file"/> where it has one (the desktop portal on Linux,
    /// the shell's dialog on Windows); elsewhere, or when the chooser is not there, the default app opens it.
    /// </summary>
    public async Task<ShareOutcome> OpenWithAsync(string file)
    {
        if (Existing(file) is not { } full) return new ShareOutcome(ShareResult.NoFile);
        if (OperatingSystem.IsWindows())
        {
            var chosen = await RunAsync("rundll32.exe", ["shell32.dll,OpenAs_RunDLL", full], "rundll32.exe").ConfigureAwait(false);
            if (chosen.Ok) return chosen;
        }
        else if (!OperatingSystem.IsMacOS() && _runner.Find("gdbus") is { } gdbus)
        {
            // The address is percent-encoded, so it holds no quote that could end the string it sits in.
            string[] args =
            [
                "call", "--session", "--dest", "org.freedesktop.portal.Desktop", "--object-path", "/org/freedesktop/portal/desktop",
                "--method", "org.freedesktop.portal.OpenURI.OpenURI", "", "'" + FileUri.FromPath(full) + "'", "{'ask': <true>}",
            ];
            var exit = await _runner.RunAsync(gdbus, args, Patience).ConfigureAwait(false);
            if (exit is null or 0) return new ShareOutcome(ShareResult.Done);
            _log("No app chooser (desktop portal) answered; opening the default app");
        }
        var opened = OperatingSystem.IsWindows() ? await RunAsync("explorer.exe", [full], "explorer.exe", explorerQuirk: true).ConfigureAwait(false)
            : OperatingSystem.IsMacOS() ? await RunAsync("open", [full], "open").ConfigureAwait(false)
            : await RunAsync("xdg-open", [full], "xdg-utils").ConfigureAwait(false);
        return opened.Ok && !OperatingSystem.IsMacOS() ? opened with { Result = ShareResult.DefaultApp } : opened;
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

    private async Task<ShareOutcome> RunAsync(string program, string[] arguments, string package, bool explorerQuirk = false)
    {
        if (_runner.Find(program) is not { } found)
        {
            _log($"{program} was not found: install {package}");
            return new ShareOutcome(ShareResult.NoProgram, program);
        }
        var exit = await _runner.RunAsync(found, arguments, Patience).ConfigureAwait(false);
        // Explorer answers 1 even when it opened the window.
        if (exit is null or 0 || (explorerQuirk && exit == 1)) return new ShareOutcome(ShareResult.Done, program);
        return new ShareOutcome(exit == -1 ? ShareResult.NoProgram : ShareResult.Failed, program, exit);
    }
}
