/*
 * Drives the engine's HTTP client through a headless host and checks how requests end, for file
 * addresses as well as web addresses answered in memory. Each test builds an address and hands it
 * to Complete, which steps the game until the request is done, and then looks at the outcome. The
 * host's data folder holds the files the tests make, and the body cap given to the host is the
 * limit the size cases are measured against.
 */
using System.Diagnostics;
using HttpStatusCode = System.Net.HttpStatusCode;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.Net;

namespace Quorvel.Engine.Tests.Net;

public sealed class HttpServiceTests : IDisposable
{
    /// <summary>
    /// Small enough that a body of exactly the cap (4096) and one a byte longer (4097, the sparse
    /// file) are both cheap to make.
    /// </summary>
    private const long Cap = 4096;
    private readonly HeadlessHost _host = new(64, 64, createGame: h => Game.Create(new GameOptions
    {
        DataFolder = h.DataFolder,
        AssetsFolder = h.AssetsFolder,
        Graphics = h.Graphics,
        System = h.System,
        Device = h.Device,
        LogToConsole = false,
        Http = new HttpOptions { MaxBodyBytes = Cap, Handler = new Answers() },
    }));
    private string Dir => _host.DataFolder;

    public void Dispose() => _host.Dispose();

    /// <summary>Stands in for the network: the path of the address says what happens.</summary>
    private sealed class Answers : HttpMessageHandler
    {
        /// <summary>
        /// The two throwing arms fail before any task is returned, while /missing is a complete
        /// response that only its status makes a failure.
        /// </summary>
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct) =>
            request.RequestUri!.AbsolutePath switch
            {
                "/argument" => throw new ArgumentException("bad argument"),
                "/oom" => throw new OutOfMemoryException(),
                "/endless" => Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StreamContent(new EndlessStream()) }),
                "/missing" => Task.FromResult(new HttpResponseMessage(HttpStatusCode.NotFound) { Content = new StringContent("no") }),
                _ => Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("fine") }),
            };
    }

    /// <summary>A body with no length that never ends, as /dev/zero would be.</summary>
    private sealed class EndlessStream : Stream
    {
        /// <summary>
        /// Fills the whole count and never returns 0, so a reader waiting for the end would not
        /// stop; only a limit on the bytes read can end it.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) { Array.Clear(buffer, offset, count); return count; }
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        /// <summary>
        /// Without seeking or a length, StreamContent can give no Content-Length, so the size has
        /// to be found out while reading.
        /// </summary>
        public override long Length => throw new NotSupportedException();
        public override long Position { get => 0; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>
    /// Makes the entry that kind names and returns its path. A name without a case, such as
    /// missing.jpg, gets a path with nothing behind it, which is the not-found row.
    /// </summary>
    private string Make(string kind)
    {
        var path = Path.Combine(Dir, kind);
        switch (kind)
        {
            case "fifo":
                // The wait makes sure the pipe exists before the request looks for it. Nothing
                // ever writes to it, so simply opening it to read would block.
                Process.Start("mkfifo", path).WaitForExit();
                break;
            case "zero.png":
                // An ordinary image name that resolves to an endless device: the name says nothing
                // about what would be read.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "sparse":
                // Sets a length of 4097 without writing data; the using closes the file before the
                // request opens it.
                using (var f = File.Create(path)) f.SetLength(Cap + 1);
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
        }
        return path;
    }

    private WebRequest Complete(string url)
    {
        var req = _host.Game.Http.Get(url);
        // The limit turns a request that hangs into a failure that names its address.
        Assert.True(_host.StepUntil(() => req.IsDone, 20), "the request never completed: " + url);
        return req;
    }

    [Theory]
    [InlineData("file", "missing.jpg", "File not found")]
    [InlineData("file", "fifo", "not a regular file")]
    [InlineData("file", "zero.png", "not a regular file")]
    [InlineData("file", "folder", "not a regular file")]
    [InlineData("file", "sparse", "more than")]
    [InlineData("url", "file:///tmp/a%00b.jpg", "File not found")]
    [InlineData("url", "http://example.test/argument", "bad argument")]
    [InlineData("url", "http://example.test/oom", "Out of memory")]
    [InlineData("url", "http://example.test/endless", "Body too large")]
    [InlineData("url", "http://example.test/missing", "HTTP 404")]
    [InlineData("url", "not an address", "")]
    public void Every_failing_request_completes_with_an_error(string kind, string target, string error)
    {
        // The file rows need mkfifo and /dev/zero, so on other systems they return before checking
        // anything.
        if (kind == "file" && !OperatingSystem.IsLinux()) return;
        var url = kind == "file" ? FileUri.FromPath(Make(target)) : target;
        var req = Complete(url);
        Assert.False(req.Succeeded);
        Assert.Contains(error, req.Error);
        // An HTTP failure may still carry the server's body ("no" for /missing); the other
        // failures must leave no bytes, even when reading had begun.
        if (!error.StartsWith("HTTP", StringComparison.Ordinal)) Assert.Empty(req.Bytes);
        Assert.Equal(0, _host.Game.Http.InFlight);
    }

    /// <summary>
    /// Decoding twice would turn "50%25 off.jpg" into "50% off.jpg", and a bare # or ? would cut
    /// the path short.
    /// </summary>
    [Theory]
    [InlineData("50% off.jpg")]
    [InlineData("50%25 off.jpg")]
    [InlineData("ñandú #1 ?.png")]
    public void A_file_address_names_the_file_unescaped_once(string name)
    {
        var path = Path.Combine(Dir, name);
        // The content is the name itself, so the text read back proves which file was opened.
        File.WriteAllText(path, name);
        var req = Complete(FileUri.FromPath(path));
        Assert.True(req.Succeeded, req.Error);
        Assert.Equal(name, req.Text);
    }

    /// <summary>
    /// The limit is inclusive: 4096 bytes pass where the sparse file's 4097 are refused.
    /// </summary>
    [Fact]
    public void A_file_of_exactly_the_cap_is_read()
    {
        var path = Path.Combine(Dir, "full");
        File.WriteAllBytes(path, new byte[Cap]);
        Assert.Equal(Cap, Complete(FileUri.FromPath(path)).Bytes.Length);
    }
}
