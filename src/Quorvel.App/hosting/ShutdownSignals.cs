using System.Runtime.InteropServices;
using Quorvel.Engine.Core;

namespace Quorvel.App.Hosting;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP ask for the game's end through its one shutdown path, so a signal leaves no
/// recording or child program behind and the app exits with 0. A second signal, while the first is being
/// handled, ends the process at once, as an impatient user expects.
/// </summary>
public sealed class ShutdownSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();

    public ShutdownSignals(Shutdown shutdown)
    {
        ArgumentNullException.ThrowIfNull(shutdown);
        foreach (var (signal, name) in new[] { (PosixSignal.SIGTERM, "SIGTERM"), (PosixSignal.SIGINT, "SIGINT"), (PosixSignal.SIGHUP, "SIGHUP") })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, context => context.Cancel = shutdown.Request(name)));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every system has every signal.
            }
        }
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
