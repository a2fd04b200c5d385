using System.Diagnostics;

namespace Quorvel.Platform.Pickers;

/// <summary>
/// The desktop's own "open file" dialog, run as a separate program: zenity or kdialog on Linux (with a
/// display), AppleScript on macOS, PowerShell's dialog on Windows. Titles and filters are passed as
/// separate arguments or environment values, never spliced into a command line or a script.
/// </summary>
public sealed class NativeFileDialog
{
    private readonly Process _process;

    private NativeFileDialog(Process process) => _process = process;

    public const string TitleVariable = "QUORVEL_DIALOG_TITLE";
    public const string FilterVariable = "QUORVEL_DIALOG_FILTER";

    // Reads its title and filter from the environment, so no text of ours is ever parsed as script.
    private const string PowerShellScript =
        "Add-Type -AssemblyName System.Windows.Forms; $d = New-Object System.Windows.Forms.OpenFileDialog; " +
        "$d.Title = $env:" + TitleVariable + "; $d.Filter = $env:" + FilterVariable + "; " +
        "if ($d.ShowDialog() -eq [System.Windows.Forms.DialogResult]::OK) { [Console]::Out.Write($d.FileName) }";

    private const string AppleScriptPng =
        "on run argv\nset f to choose file with prompt (item 1 of argv) of type {\"public.png\"}\nreturn POSIX path of f\nend run";

    private const string AppleScriptAll =
        "on run argv\nset f to choose file with prompt (item 1 of argv) of type {\"public.image\"}\nreturn POSIX path of f\nend run";

    /// <summary>
    /// The dialog program this desktop offers, or <see cref="NativeDialogKind.None"/>. On Linux a display
    /// must be set; KDE prefers kdialog, every other desktop zenity.
    /// </summary>
    public static (NativeDialogKind Kind, string Program) Find(Func<string, string?> environment, Func<string, string?> findProgram)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(findProgram);
        if (OperatingSystem.IsWindows())
            return findProgram("powershell") is { } ps ? (NativeDialogKind.PowerShell, ps) : (NativeDialogKind.None, "");
        if (OperatingSystem.IsMacOS())
            return findProgram("osascript") is { } osa ? (NativeDialogKind.AppleScript, osa) : (NativeDialogKind.None, "");
        if (string.IsNullOrEmpty(environment("DISPLAY")) && string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")))
            return (NativeDialogKind.None, "");
        bool kde = (environment("XDG_CURRENT_DESKTOP") ?? "").Contains("KDE", StringComparison.OrdinalIgnoreCase);
        var zenity = findProgram("zenity");
        var kdialog = findProgram("kdialog");
        if (kde && kdialog is not null) return (NativeDialogKind.KDialog, kdialog);
        if (zenity is not null) return (NativeDialogKind.Zenity, zenity);
        if (kdialog is not null) return (NativeDialogKind.KDialog, kdialog);
        return (NativeDialogKind.None, "");
    }

    /// <summary>
    /// The program's arguments: <paramref name="filter"/> first (selected), with a switch to <paramref name="second"/>
    /// (all images unless given) when that is another filter.
    /// </summary>
    public static IReadOnlyList<string> Arguments(NativeDialogKind kind, string title, ImageFileFilter filter, string? startFolder, ImageFileFilter? second = null)
    {
        ArgumentNullException.ThrowIfNull(filter);
        title = OneLine(title);
        var all = second ?? ImageFileFilter.AllImages;
        bool two = !SameKind(filter, all);
        switch (kind)
        {
            case NativeDialogKind.Zenity:
            {
                var args = new List<string> { "--file-selection", "--title=" + title };
                if (startFolder is not null) args.Add("--filename=" + Path.TrimEndingDirectorySeparator(startFolder) + Path.DirectorySeparatorChar);
                args.Add("--file-filter=" + OneLine(filter.Label) + " | " + filter.Globs());
                if (two) args.Add("--file-filter=" + OneLine(all.Label) + " | " + all.Globs());
                return args;
            }
            case NativeDialogKind.KDialog:
            {
                // KDE filter lines: "patterns|label", one per line; the first is selected.
                var lines = filter.Globs() + "|" + OneLine(filter.Label);
                if (two) lines += "\n" + all.Globs() + "|" + OneLine(all.Label);
                return ["--title", title, "--getopenfilename", startFolder ?? ".", lines];
            }
            case NativeDialogKind.AppleScript:
                return ["-e", filter.Extensions is [".png"] ? AppleScriptPng : AppleScriptAll, title];
            case NativeDialogKind.PowerShell:
                return ["-NoProfile", "-STA", "-NonInteractive", "-Command", PowerShellScript];
            default:
                return [];
        }
    }

    /// <summary>The Windows dialog's filter text, the first filter selected: "All images|*.png;*.jpg;…|PNG images|*.png".</summary>
    public static string WindowsFilter(ImageFileFilter filter, ImageFileFilter? second = null)
    {
        ArgumentNullException.ThrowIfNull(filter);
        static string Part(ImageFileFilter f) => OneLine(f.Label).Replace('|', ' ') + "|" + string.Join(';', f.Extensions.Select(e => "*" + e));
        var other = second ?? ImageFileFilter.AllImages;
        return SameKind(filter, other) ? Part(filter) : Part(filter) + "|" + Part(other);
    }

    private static bool SameKind(ImageFileFilter a, ImageFileFilter b) => a.Extensions.SequenceEqual(b.Extensions) || (a.IsAll && b.IsAll);

    /// <summary>Starts the dialog; null when the program cannot be started.</summary>
    public static NativeFileDialog? Start(NativeDialogKind kind, string program, string title, ImageFileFilter filter, string? startFolder,
        ImageFileFilter? second = null)
    {
        ArgumentNullException.ThrowIfNull(filter);
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = kind == NativeDialogKind.PowerShell,
        };
        foreach (var a in Arguments(kind, title, filter, startFolder, second)) info.ArgumentList.Add(a);
        if (kind == NativeDialogKind.PowerShell)
        {
            info.Environment[TitleVariable] = OneLine(title);
            info.Environment[FilterVariable] = WindowsFilter(filter, second);
        }
        try
        {
            var p = Process.Start(info);
            return p is null ? null : new NativeFileDialog(p);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>The chosen file's full path, or null when the user cancelled or the dialog failed.</summary>
    public async Task<string?> ResultAsync() => (await OutcomeAsync().ConfigureAwait(false)).Path;

    /// <summary>
    /// How the dialog ended: a path, a cancel (exit 0 with no answer, or 1, as every dialog program cancels), or
    /// a failure of the program itself (any other exit), with what it wrote on its error output.
    /// </summary>
    public async Task<DialogOutcome> OutcomeAsync()
    {
        try
        {
            var stdout = _process.StandardOutput.ReadToEndAsync();
            var stderr = _process.StandardError.ReadToEndAsync();
            await _process.WaitForExitAsync().ConfigureAwait(false);
            var text = (await stdout.ConfigureAwait(false)).Trim('\r', '\n');
            int code = _process.ExitCode;
            if (code is not (0 or 1))
                return new DialogOutcome(null, Failed: true, $"exit {code}: {OneLine(await stderr.ConfigureAwait(false)).Trim()}");
            if (code != 0 || text.Length == 0) return new DialogOutcome(null, Failed: false, "");
            var first = text.Split('\n')[0].TrimEnd('\r');
            return new DialogOutcome(Path.IsPathFullyQualified(first) ? Path.GetFullPath(first) : null, Failed: false, "");
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            return new DialogOutcome(null, Failed: true, e.Message);
        }
        finally
        {
            _process.Dispose();
        }
    }

    /// <summary>Closes the dialog (a file dropped on the window answered the pick instead).</summary>
    public void Close()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { }
        catch (System.ComponentModel.Win32Exception) { }
    }

    /// <summary>Looks a program up in the folders of PATH (absolute folders only).</summary>
    public static string? FindOnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathFullyQualified(folder)) continue;
            foreach (var name in OperatingSystem.IsWindows() ? new[] { program + ".exe" } : new[] { program })
            {
                var candidate = Path.Combine(folder, name);
                if (File.Exists(candidate)) return candidate;
            }
        }
        if (OperatingSystem.IsMacOS() && program == "osascript" && File.Exists("/usr/bin/osascript")) return "/usr/bin/osascript";
        return null;
    }

    private static string OneLine(string s) => (s ?? "").Replace('\n', ' ').Replace('\r', ' ');
}

/// <summary>The end of a desktop file dialog: the chosen path (null when none), and whether the program failed.</summary>
public sealed record DialogOutcome(string? Path, bool Failed, string Error);
