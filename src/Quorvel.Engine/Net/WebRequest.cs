using System.Text;
using Quorvel.Engine.Core;

namespace Quorvel.Engine.Net;

/// <summary>An HTTP GET or file read; a routine can yield it to wait for completion.</summary>
public sealed class WebRequest : IPendingRequest
{
    internal WebRequest(string url) => Url = url;

    public string Url { get; }
    public bool IsDone { get; internal set; }

    /// <summary>Null on success; otherwise what went wrong.</summary>
    public string? Error { get; internal set; }
    public int StatusCode { get; internal set; }
    public byte[] Bytes { get; internal set; } = Array.Empty<byte>();
    public string Text => Encoding.UTF8.GetString(Bytes);
    public bool Succeeded => IsDone && Error is null;

    /// <summary>Raised on the main thread when the request completes.</summary>
    public event Action<WebRequest>? Completed;

    internal void Complete()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}
