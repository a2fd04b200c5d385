using System.Collections.Concurrent;

namespace Quorvel.Engine.Core;

/// <summary>Work that background threads hand to the main thread; drained at the start of each frame.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly Action<Exception> _onError;

    internal MainThreadQueue(Action<Exception> onError) => _onError = onError;

    public void Post(Action action) => _queue.Enqueue(action);

    public bool IsEmpty => _queue.IsEmpty;

    internal void Drain()
    {
        // Only what was queued before the drain started runs now; the rest waits for the next frame.
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception e) { _onError(e); }
        }
    }
}
