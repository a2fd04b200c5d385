using System.Collections.Concurrent;
using System.Text;

namespace Quorvel.Engine.Core;

/// <summary>
/// Plain-text log lines and error lines, to the log file (all of them) and to the console (all of them, or only
/// warnings and errors when it is kept quiet). Every line is one line of bounded length (<see cref="LogText"/>),
/// the lines kept in memory are bounded in number and bytes, and the file is rotated while the app runs.
/// </summary>
public sealed class GameLog : IDisposable
{
    /// <summary>Lines kept in <see cref="Recent"/> at most.</summary>
    public const int MaxRecentLines = 2000;

    /// <summary>Characters of text kept in <see cref="Recent"/> at most (about 1 MB).</summary>
    public const int MaxRecentChars = 512 * 1024;

    public const long DefaultMaxFileBytes = 10L * 1024 * 1024;
    public const int DefaultFileCount = 3;

    private readonly string? _path;
    private readonly long _maxFileBytes;
    private readonly int _fileCount;
    private StreamWriter? _file;
    private long _fileBytes;
    private readonly bool _console;
    private readonly bool _consoleEverything;
    private readonly object _gate = new();
    private readonly ConcurrentQueue<LogLine> _recent = new();
    private long _recentChars;

    /// <param name="maxFileBytes">The file's size at which it is rotated: it becomes ".1", ".1" becomes ".2", and so on.</param>
    /// <param name="fileCount">Files kept, the live one included.</param>
    public GameLog(string? filePath, bool console, bool consoleEverything = true,
        long maxFileBytes = DefaultMaxFileBytes, int fileCount = DefaultFileCount)
    {
        _console = console;
        _consoleEverything = consoleEverything;
        _maxFileBytes = Math.Max(1024, maxFileBytes);
        _fileCount = Math.Max(1, fileCount);
        if (filePath is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            _path = filePath;
            var existing = new FileInfo(filePath);
            if (existing.Exists && existing.Length > _maxFileBytes) Rotate();
            else Open();
        }
        catch (IOException) { _file = null; }
        catch (UnauthorizedAccessException) { _file = null; }
    }

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public event Action<LogLine>? Logged;

    /// <summary>The most recent lines (up to <see cref="MaxRecentLines"/> and <see cref="MaxRecentChars"/>), oldest first.</summary>
    public IReadOnlyList<LogLine> Recent => _recent.ToArray();

    public void Info(string text) => Write(false, text);

    public void Warning(string text) => Write(false, "Warning: " + text, warning: true);

    public void Error(string text) => Write(true, text);

    public bool Contains(string fragment) => _recent.Any(l => l.Text.Contains(fragment, StringComparison.Ordinal));

    public void ClearRecent()
    {
        while (_recent.TryDequeue(out var l)) Interlocked.Add(ref _recentChars, -l.Text.Length);
    }

    private void Write(bool isError, string text, bool warning = false)
    {
        var line = new LogLine(DateTime.Now, isError, LogText.Line(text));
        Remember(line);
        lock (_gate)
        {
            if (_console && (isError || warning || _consoleEverything))
            {
                if (isError) Console.Error.WriteLine(line.Text);
                else Console.WriteLine(line.Text);
            }
            WriteToFile($"{line.Time:yyyy-MM-dd HH:mm:ss.fff} {(isError ? "ERROR" : "INFO ")} {line.Text}");
        }
        Logged?.Invoke(line);
    }

    private void Remember(LogLine line)
    {
        _recent.Enqueue(line);
        Interlocked.Add(ref _recentChars, line.Text.Length);
        while ((_recent.Count > MaxRecentLines || Interlocked.Read(ref _recentChars) > MaxRecentChars) && _recent.TryDequeue(out var old))
            Interlocked.Add(ref _recentChars, -old.Text.Length);
    }

    private void WriteToFile(string text)
    {
        if (_file is null) return;
        try
        {
            long bytes = Encoding.UTF8.GetByteCount(text) + 1;
            if (_fileBytes > 0 && _fileBytes + bytes > _maxFileBytes) Rotate();
            _file?.WriteLine(text);
            _fileBytes += bytes;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        catch (ObjectDisposedException) { }
    }

    /// <summary>The live file becomes ".1", each older one moves up, the oldest beyond the count goes; a fresh file starts.</summary>
    private void Rotate()
    {
        var path = _path!;
        _file?.Dispose();
        _file = null;
        try
        {
            for (int n = _fileCount - 1; n >= 1; n--)
            {
                var from = n == 1 ? path : path + "." + (n - 1);
                if (File.Exists(from)) File.Move(from, path + "." + n, overwrite: true);
            }
            if (_fileCount == 1) File.Delete(path);
        }
        finally { Open(); }
    }

    private void Open()
    {
        var stream = new FileStream(_path!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _fileBytes = stream.Length;
        _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
