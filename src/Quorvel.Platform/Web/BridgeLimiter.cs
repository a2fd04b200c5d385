using System.Diagnostics;

namespace Quorvel.Platform.Web;

/// <summary>
/// What a page may send through <c>Unity.call</c>: each message cut to <see cref="MaxMessageBytes"/>
/// (UTF-8), and at most <see cref="MaxPerSecond"/> messages in a second; the rest is dropped and counted.
/// </summary>
internal sealed class BridgeLimiter
{
    public const int MaxMessageBytes = 64 * 1024;
    public const int MaxPerSecond = 20;

    private readonly object _gate = new();
    private long _windowStart = Stopwatch.GetTimestamp();
    private int _inWindow;
    private int _dropped;

    /// <summary>Whether a message may pass now; a dropped one is counted for <see cref="TakeDropped"/>.</summary>
    /// <param name="firstDrop">Set when this drop is the first since the count was last taken.</param>
    public bool Admit(out bool firstDrop)
    {
        firstDrop = false;
        lock (_gate)
        {
            long now = Stopwatch.GetTimestamp();
            if (Stopwatch.GetElapsedTime(_windowStart, now) >= TimeSpan.FromSeconds(1))
            {
                _windowStart = now;
                _inWindow = 0;
            }
            if (++_inWindow <= MaxPerSecond) return true;
            firstDrop = ++_dropped == 1;
            return false;
        }
    }

    /// <summary>The messages dropped since the last call.</summary>
    public int TakeDropped()
    {
        lock (_gate)
        {
            int n = _dropped;
            _dropped = 0;
            return n;
        }
    }

    /// <summary>The text cut to <see cref="MaxMessageBytes"/> of UTF-8, never inside a character.</summary>
    public static string Cut(string text)
    {
        // At most three bytes a UTF-16 unit (four a pair): short texts need no count.
        if (text.Length <= MaxMessageBytes / 3) return text;
        int bytes = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            bool pair = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
            int size = pair ? 4 : c < 0x80 ? 1 : c < 0x800 ? 2 : 3;
            if (bytes + size > MaxMessageBytes) return text[..i];
            bytes += size;
            if (pair) i++;
        }
        return text;
    }
}
