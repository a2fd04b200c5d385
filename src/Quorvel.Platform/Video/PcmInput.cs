namespace Quorvel.Platform.Video;

/// <summary>
/// The second input of the recorder's ffmpeg: a local endpoint that ffmpeg connects to and reads
/// raw samples from, while the pictures go through its standard input. Accepting is cancellable,
/// so an ffmpeg that dies before it connects never leaves a writer hanging.
/// </summary>
internal abstract class PcmInput : IDisposable
{
    /// <summary>The input address as ffmpeg reads it.</summary>
    internal abstract string FfmpegUrl { get; }

    internal abstract ValueTask<Stream> AcceptAsync(CancellationToken cancellationToken);

    public abstract void Dispose();

    internal static PcmInput Create() =>
        OperatingSystem.IsWindows() ? new NamedPipePcmInput() : new UnixSocketPcmInput();

    private protected static string RandomName() => "quorvel-rec-" + Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8));
}
