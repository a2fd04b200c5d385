namespace Quorvel.Engine.Input;

/// <summary>
/// One button's presses and releases, played one per frame in the order they happened: a click whose press
/// and release both land between two frames still gives a frame held and a frame let go.
/// </summary>
/// <remarks>
/// Fed with the window's own events where it can see them; the level the window reports is the fallback,
/// and it wins once it has disagreed for <see cref="ResyncPolls"/> polls in a row with nothing queued
/// (an event stream that lost one, or a press that began outside the window).
/// </remarks>
public sealed class PressQueue
{
    private readonly Queue<bool> _pending = new();
    private int _disagree;
    private bool _fromLevel;

    /// <summary>Polls the reported level may disagree before it is taken; the event stream can run a poll ahead of it.</summary>
    public int ResyncPolls { get; init; } = 4;

    /// <summary>The button's state in the current frame.</summary>
    public bool Held { get; private set; }

    /// <summary>Queues one press (true) or release (false).</summary>
    public void Add(bool down) => _pending.Enqueue(down);

    /// <summary>
    /// The state for this frame: the next queued change, else <paramref name="level"/> when there is no event
    /// stream or it has lagged behind the level for a while.
    /// </summary>
    public bool Next(bool level, bool hasEvents)
    {
        while (_pending.TryDequeue(out var d))
        {
            if (d == Held) continue;
            Held = d;
            _disagree = 0;
            _fromLevel = false;
            return Held;
        }
        // Once taken from the level, the level goes on deciding until the next event.
        if (!hasEvents || _fromLevel || level == Held) { _disagree = 0; Held = level; return Held; }
        if (++_disagree >= ResyncPolls) { _disagree = 0; Held = level; _fromLevel = true; }
        return Held;
    }
}
