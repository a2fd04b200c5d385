using System.Diagnostics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;

namespace Quorvel.Platform.Device;

/// <summary>Opens links with xdg-open / open / the Windows shell; the clipboard is the host's, when it has one.</summary>
public sealed class DesktopSystemServices(GameLog log, IClipboard? clipboard = null) : ISystemServices
{
    private string _clipboard = "";

    public string ClipboardText
    {
        get => clipboard?.Text ?? _clipboard;
        set
        {
            _clipboard = value;
            if (clipboard is not null) clipboard.Text = value;
        }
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
            ProgramOutput.Redirect(psi);
            var p = Process.Start(psi);
            if (p is not null)
            {
                // Read to the end (the browser it starts may keep writing), then let the process go.
                ProgramOutput.ToLog(p, psi.FileName, line => log.Info(line));
                p.EnableRaisingEvents = true;
                p.Exited += (_, _) => p.Dispose();
            }
            log.Info("Opened " + url);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Error($"Couldn't open {url}: {e.Message} (install xdg-utils to open links)");
        }
    }
}
