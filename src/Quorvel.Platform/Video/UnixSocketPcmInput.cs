using System.Net.Sockets;
using System.Runtime.Versioning;

namespace Quorvel.Platform.Video;

/// <summary>
/// A Unix domain socket in a fresh folder only this user may enter, so no other local user can
/// connect to it or feed it samples.
/// </summary>
[UnsupportedOSPlatform("windows")]
internal sealed class UnixSocketPcmInput : PcmInput
{
    // sun_path holds 108 bytes on Linux and 104 on macOS.
    private const int MaxSocketPath = 100;

    private readonly string _folder;
    private readonly string _socketPath;
    private readonly Socket _listener;

    internal UnixSocketPcmInput()
    {
        var root = Path.GetTempPath();
        if (Path.Combine(root, RandomName(), "audio.sock").Length > MaxSocketPath)
        {
            root = "/tmp";
        }
        _folder = Path.Combine(root, RandomName());
        Directory.CreateDirectory(_folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        _socketPath = Path.Combine(_folder, "audio.sock");
        _listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            _listener.Bind(new UnixDomainSocketEndPoint(_socketPath));
            _listener.Listen(1);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    internal override string FfmpegUrl => "unix:" + _socketPath;

    internal override async ValueTask<Stream> AcceptAsync(CancellationToken cancellationToken)
    {
        var connection = await _listener.AcceptAsync(cancellationToken).ConfigureAwait(false);
        // One reader only: later connections are refused.
        _listener.Dispose();
        return new NetworkStream(connection, ownsSocket: true);
    }

    public override void Dispose()
    {
        _listener.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
