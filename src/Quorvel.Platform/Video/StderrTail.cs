/*
 * Holds a bounded queue that Add fills and Lines copies out as an array, both under one lock, so
 * writer and reader may run on different threads.
 */
namespace Quorvel.Platform.Video;

/// <summary>Keeps the last lines a child program wrote, to say why it failed.</summary>
internal sealed class StderrTail
{
    private readonly Queue<string> _lines = new();
    private readonly int _capacity;
    private readonly object _gate = new();

    internal StderrTail(int capacity) => _capacity = capacity;

    internal void Add(string? line)
    {
        // Process's ErrorDataReceived passes null at end of stream, so null must be accepted.
        if (string.IsNullOrWhiteSpace(line))
        {
            return;
        }
        lock (_gate)
        {
            if (_lines.Count == _capacity)
            {
                _lines.Dequeue();
            }
            _lines.Enqueue(line.Length > 300 ? line[..300] : line);
        }
    }

    internal string[] Lines()
    {
        lock (_gate)
        {
            return [.. _lines];
        }
    }
}
