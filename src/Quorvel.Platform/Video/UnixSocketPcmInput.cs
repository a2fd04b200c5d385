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

    private const string OwnerLock = "owner.lock";

    /// <summary>A folder without its lock this long after it was made is left over from a process that died at once.</summary>
    private static readonly TimeSpan s_unlockedGrace = TimeSpan.FromMinutes(1);

    private readonly string _folder;
    private readonly string _socketPath;
    private readonly Socket _listener;
    private readonly FileStream? _ownerLock;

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
            // Held while this process lives; the kernel lets go of it however the process ends.
            _ownerLock = new FileStream(Path.Combine(_folder, OwnerLock), FileMode.CreateNew, FileAccess.Write, FileShare.None);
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

    internal string Folder => _folder;

    internal override async ValueTask<Stream> AcceptAsync(CancellationToken cancellationToken)
    {
        var connection = await _listener.AcceptAsync(cancellationToken).ConfigureAwait(false);
        // One reader only: later connections are refused.
        _listener.Dispose();
        return new NetworkStream(connection, ownsSocket: true);
    }

    /// <summary>Where the folders go: the temporary folder, and /tmp when its path is too long for a socket.</summary>
    internal static IEnumerable<string> Roots => new[] { Path.GetTempPath(), "/tmp" }.Select(Path.GetFullPath).Distinct(StringComparer.Ordinal);

    /// <summary>Deletes the folders of recorders whose process is gone: their lock is free, or never came.</summary>
    internal static int DeleteAbandoned(IEnumerable<string> roots)
    {
        var deleted = 0;
        foreach (var root in roots)
        {
            IEnumerable<string> folders;
            try
            {
                folders = Directory.EnumerateDirectories(root, "quorvel-rec-*").ToArray();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            foreach (var folder in folders)
            {
                if (IsAbandoned(folder))
                {
                    try
                    {
                        Directory.Delete(folder, recursive: true);
                        deleted++;
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                    }
                }
            }
        }
        return deleted;
    }

    private static bool IsAbandoned(string folder)
    {
        try
        {
            var info = new DirectoryInfo(folder);
            // Only folders this code makes: a link or another name is someone else's.
            if (info.LinkTarget is not null || !IsOurName(info.Name))
            {
                return false;
            }
            var lockPath = Path.Combine(folder, OwnerLock);
            if (!File.Exists(lockPath))
            {
                return DateTime.UtcNow - info.CreationTimeUtc > s_unlockedGrace;
            }
            using var probe = new FileStream(lockPath, FileMode.Open, FileAccess.Read, FileShare.None);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Held by a live recorder, or not ours to enter.
            return false;
        }
    }

    private static bool IsOurName(string name) =>
        name.Length == "quorvel-rec-".Length + 16 && name.StartsWith("quorvel-rec-", StringComparison.Ordinal)
        && name.AsSpan("quorvel-rec-".Length).ContainsAnyExcept("0123456789abcdef") is false;

    public override void Dispose()
    {
        _ownerLock?.Dispose();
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
