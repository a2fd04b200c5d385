using System.Diagnostics;
using Quorvel.Engine.Core;

namespace Quorvel.Platform.Device;

/// <summary>Opens links with xdg-open / open / the Windows shell; the clipboard is set by the window host.</summary>
public sealed class DesktopSystemServices(GameLog log) : ISystemServices
{
    private string _clipboard = "";

    /// <summary>The window host plugs the real clipboard in here.</summary>
    public Func<string>? ReadClipboard { get; set; }
    public Action<string>? WriteClipboard { get; set; }

    public string ClipboardText
    {
        get => ReadClipboard?.Invoke() ?? _clipboard;
        set { _clipboard = value; WriteClipboard?.Invoke(value); }
    }

    public void OpenUrl(string url)
    {
        try
        {
            // The link is one argument of a fixed program: it can never become a command line.
            var psi = OperatingSystem.IsWindows()
                ? new ProcessStartInfo("explorer.exe")
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open");
            psi.ArgumentList.Add(url);
            psi.UseShellExecute = false;
            psi.RedirectStandardError = true;
            psi.RedirectStandardOutput = true;
            using var p = Process.Start(psi);
            log.Info("Opened " + url);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Error($"Couldn't open {url}: {e.Message} (install xdg-utils to open links)");
        }
    }
}
