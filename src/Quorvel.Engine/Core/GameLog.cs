/*
 * Stamps each line with the local time in Write, which keeps it in a bounded in-memory queue,
 * prints it, appends it to the file and then raises Logged. A lock keeps console and file output
 * from different threads whole, while the queue is concurrent and needs none. Logging also works
 * without a file: a null path, or an I/O or access failure while opening, leaves the writer null.
 */
using System.Collections.Concurrent;

namespace Quorvel.Engine.Core;

/// <summary>
/// Plain-text log lines and error lines, to the log file (all of them) and to the console (all of them, or only
/// warnings and errors when it is kept quiet).
/// </summary>
public sealed class GameLog : IDisposable
{
    private readonly StreamWriter? _file;
    private readonly bool _console;
    private readonly bool _consoleEverything;
    private readonly object _gate = new();
    private readonly ConcurrentQueue<LogLine> _recent = new();

    public GameLog(string? filePath, bool console, bool consoleEverything = true)
    {
        _console = console;
        _consoleEverything = consoleEverything;
        if (filePath is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
            // Must come before the stream opens, because it may move the file away, and the writer
            // then starts a new one.
            RotateIfLarge(filePath);
            _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (IOException) { _file = null; }
        catch (UnauthorizedAccessException) { _file = null; }
    }

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public event Action<LogLine>? Logged;

    /// <summary>The most recent lines (up to 2,000), oldest first.</summary>
    public IReadOnlyList<LogLine> Recent => _recent.ToArray();

    public void Info(string text) => Write(false, text);

    /// <summary>
    /// Not marked as an error, so the file tags it INFO; the separate flag gets it past a quiet
    /// console.
    /// </summary>
    public void Warning(string text) => Write(false, "Warning: " + text, warning: true);

    public void Error(string text) => Write(true, text);

    public bool Contains(string fragment) => _recent.Any(l => l.Text.Contains(fragment, StringComparison.Ordinal));

    public void ClearRecent() => _recent.Clear();

    private void Write(bool isError, string text, bool warning = false)
    {
        var line = new LogLine(DateTime.Now, isError, text);
        _recent.Enqueue(line);
        while (_recent.Count > 2000 && _recent.TryDequeue(out _)) { }
        lock (_gate)
        {
            if (_console && (isError || warning || _consoleEverything))
            {
                if (isError) Console.Error.WriteLine(text);
                else Console.WriteLine(text);
            }
            // A line logged after Dispose still reaches the queue, the console and Logged; only
            // the file write is dropped.
            try { _file?.WriteLine($"{line.Time:yyyy-MM-dd HH:mm:ss.fff} {(isError ? "ERROR" : "INFO ")} {text}"); }
            catch (IOException) { }
            catch (ObjectDisposedException) { }
        }
        // Raised outside the lock, so a slow handler does not hold up logging on other threads.
        Logged?.Invoke(line);
    }

    private static void RotateIfLarge(string path)
    {
        var fi = new FileInfo(path);
        // The limit is 4,194,304 bytes, checked only at construction; one earlier log is kept, and
        // the next rotation overwrites it.
        if (fi.Exists && fi.Length > 4 * 1024 * 1024)
            File.Move(path, path + ".1", overwrite: true);
    }

    public void Dispose()
    {
        lock (_gate) _file?.Dispose();
    }
}
