using System.Diagnostics;

namespace Quorvel.Platform.Web;

/// <summary>
/// Decides a page's asks to open something outside the app: only an address the <see cref="LinkPolicy"/>
/// lets out, only within a second of a press the view itself forwarded to that page, and one per press.
/// The browser reports one open up to three times (request, new window, popup): a repeat is no new ask.
/// </summary>
internal sealed class OutsideOpenGate(string storeWebHost)
{
    public static readonly TimeSpan PressLasts = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan s_sameOpen = TimeSpan.FromSeconds(3);

    private readonly object _gate = new();
    private readonly Dictionary<string, long> _opened = new();
    private long _pressAt;
    private bool _pressUnused;

    /// <summary>Asks refused so far.</summary>
    public int Refused { get; private set; }

    /// <summary>A real press (or Enter) the view forwarded to the page.</summary>
    public void Press()
    {
        lock (_gate)
        {
            _pressAt = Stopwatch.GetTimestamp();
            _pressUnused = true;
        }
    }

    /// <summary>The release of a press: the page's click handlers run now, so the second counts from here.</summary>
    public void Release()
    {
        lock (_gate)
            if (_pressUnused) _pressAt = Stopwatch.GetTimestamp();
    }

    /// <summary>The address to give the system, or null; <paramref name="firstRefusal"/> is set for the page's first refused ask.</summary>
    public string? Ask(string url, out bool firstRefusal)
    {
        firstRefusal = false;
        var target = LinkPolicy.OutsideAddress(url, storeWebHost);
        lock (_gate)
        {
            long now = Stopwatch.GetTimestamp();
            if (target is not null && _opened.TryGetValue(target, out var at) && Stopwatch.GetElapsedTime(at, now) < s_sameOpen)
                return null;
            if (target is not null && _pressUnused && Stopwatch.GetElapsedTime(_pressAt, now) <= PressLasts)
            {
                _pressUnused = false;
                _opened[target] = now;
                return target;
            }
            firstRefusal = ++Refused == 1;
            return null;
        }
    }
}
