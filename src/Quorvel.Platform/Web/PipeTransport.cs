/*
 * Carries DevTools messages over two streams. SendAsync writes a message and its zero byte under a
 * gate, while a background thread started by the constructor cuts the incoming bytes at each zero
 * and raises MessageReceived on that same thread. A failed write, a failed read, the end of the
 * answer stream and Dispose all go through Close, which raises Closed a single time.
 */
using PuppeteerSharp.Transport;

namespace Quorvel.Platform.Web;

/// <summary>
/// The DevTools protocol over the browser's pipe: JSON messages, each ended by a NUL byte, written to
/// the browser's command pipe and read from its answer pipe. When this process goes, even by kill -9,
/// the command pipe closes and the browser quits by itself.
/// </summary>
internal sealed class PipeTransport : IConnectionTransport
{
    private readonly Stream _toBrowser;
    private readonly Stream _fromBrowser;
    private readonly SemaphoreSlim _writeGate = new(1, 1);
    private readonly CancellationTokenSource _stop = new();
    private int _closed;

    public PipeTransport(Stream toBrowser, Stream fromBrowser)
    {
        _toBrowser = toBrowser;
        _fromBrowser = fromBrowser;
        var reader = new Thread(ReadLoop) { IsBackground = true, Name = "DevTools pipe" };
        reader.Start();
    }

    public bool IsClosed => Volatile.Read(ref _closed) != 0;

    public event EventHandler<TransportClosedEventArgs>? Closed;
    public event EventHandler<MessageReceivedEventArgs>? MessageReceived;

    public async Task SendAsync(byte[] message)
    {
        if (IsClosed) throw new InvalidOperationException("The browser's pipe is closed.");
        // Message, zero byte and flush form one unit: bytes of a second sender in between would
        // garble both messages.
        await _writeGate.WaitAsync().ConfigureAwait(false);
        try
        {
            await _toBrowser.WriteAsync(message).ConfigureAwait(false);
            _toBrowser.WriteByte(0);
            await _toBrowser.FlushAsync().ConfigureAwait(false);
        }
        catch (IOException e)
        {
            Close("write failed: " + e.Message);
            throw;
        }
        finally
        {
            _writeGate.Release();
        }
    }

    /// <summary>
    /// Sets a flag that ReadLoop checks between reads and between messages; a read that is already
    /// waiting is not interrupted.
    /// </summary>
    public void StopReading() => _stop.Cancel();

    private void ReadLoop()
    {
        var buffer = new byte[64 * 1024];
        using var pending = new MemoryStream();
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                int n = _fromBrowser.Read(buffer, 0, buffer.Length);
                if (n <= 0) break;
                int start = 0;
                for (int i = 0; i < n; i++)
                {
                    if (buffer[i] != 0) continue;
                    // Messages may span reads: "{a}" zero "{b" raises {a} and leaves "{b" in
                    // pending, and a following "}" zero completes {b}.
                    pending.Write(buffer, start, i - start);
                    var message = pending.ToArray();
                    pending.SetLength(0);
                    start = i + 1;
                    if (_stop.IsCancellationRequested) return;
                    MessageReceived?.Invoke(this, new MessageReceivedEventArgs(message));
                }
                pending.Write(buffer, start, n - start);
            }
            Close("the browser closed its pipe");
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            Close("read failed: " + e.Message);
        }
    }

    private void Close(string reason)
    {
        // The first caller wins and its reason is the one reported; the read failure that
        // disposing the streams can cause is then ignored.
        if (Interlocked.Exchange(ref _closed, 1) != 0) return;
        Closed?.Invoke(this, new TransportClosedEventArgs(reason));
    }

    public void Dispose()
    {
        _stop.Cancel();
        Close("closed by the app");
        try { _toBrowser.Dispose(); } catch (IOException) { }
        try { _fromBrowser.Dispose(); } catch (IOException) { }
    }
}
