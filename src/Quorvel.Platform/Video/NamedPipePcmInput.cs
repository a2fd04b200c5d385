/*
 * Creates the pipe on construction, so it already exists when ffmpeg opens the URL, then waits for
 * that connection.
 */
using System.IO.Pipes;

namespace Quorvel.Platform.Video;

/// <summary>Windows: a named pipe that ffmpeg opens as a file.</summary>
internal sealed class NamedPipePcmInput : PcmInput
{
    private readonly string _name = RandomName();
    private readonly NamedPipeServerStream _server;

    /// <summary>
    /// Without the Asynchronous option, cancellation could not interrupt a pending connection wait.
    /// </summary>
    internal NamedPipePcmInput() =>
        _server = new NamedPipeServerStream(_name, PipeDirection.Out, 1, PipeTransmissionMode.Byte, PipeOptions.Asynchronous | PipeOptions.CurrentUserOnly);

    internal override string FfmpegUrl => @"file:\\.\pipe\" + _name;

    internal override async ValueTask<Stream> AcceptAsync(CancellationToken cancellationToken)
    {
        await _server.WaitForConnectionAsync(cancellationToken).ConfigureAwait(false);
        // The stream is the server itself, so disposing either one closes the pipe.
        return _server;
    }

    public override void Dispose() => _server.Dispose();
}
