using System.Collections.Concurrent;
using System.Text;
using Microsoft.Extensions.Logging;

namespace Quorvel.Engine.Core;

/// <summary>
/// The app's log, on Microsoft.Extensions.Logging: <see cref="Info"/>, <see cref="Warning"/>, <see cref="Error"/> and
/// <see cref="Debug"/> write in the app's own category, <see cref="Factory"/> gives loggers of other categories (an
/// embedded server's among them), and every line ends here: in the log file (all of them) and on the console (all of
/// them, or only warnings and errors when it is kept quiet). Every line is one line of bounded length
/// (<see cref="LogText"/>), the lines kept in memory are bounded in number and bytes, and the file is rotated while
/// the app runs.
/// </summary>
public sealed class GameLog : ILoggerProvider
{
    /// <summary>The app's own category: its lines are written without a category name.</summary>
    public const string AppCategory = "Quorvel";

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
    private readonly ILoggerFactory _factory;
    private readonly ILogger _app;

    /// <param name="maxFileBytes">The file's size at which it is rotated: it becomes ".1", ".1" becomes ".2", and so on.</param>
    /// <param name="fileCount">Files kept, the live one included.</param>
    public GameLog(string? filePath, bool console, bool consoleEverything = true,
        long maxFileBytes = DefaultMaxFileBytes, int fileCount = DefaultFileCount)
    {
        _console = console;
        _consoleEverything = consoleEverything;
        _maxFileBytes = Math.Max(1024, maxFileBytes);
        _fileCount = Math.Max(1, fileCount);
        _factory = LoggerFactory.Create(b => b.SetMinimumLevel(LogLevel.Debug).AddProvider(new Borrowed(this)));
        _app = _factory.CreateLogger(AppCategory);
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

    /// <summary>Loggers of any category, all writing to this log.</summary>
    public ILoggerFactory Factory => _factory;

    /// <summary>This log as a provider for another host's logging (an embedded server's); disposing it leaves the log open.</summary>
    public ILoggerProvider Provider => new Borrowed(this);

    /// <summary>Our own detail: in the log file at Debug, on the console only when everything is shown.</summary>
    public void Debug(string text) => Emit(LogLevel.Debug, text);

    public void Info(string text) => Emit(LogLevel.Information, text);

    public void Warning(string text) => Emit(LogLevel.Warning, text);

    public void Error(string text) => Emit(LogLevel.Error, text);

    // The text is the message as it stands: no template, so braces in it are text.
    private void Emit(LogLevel level, string text) => _app.Log(level, default, text, null, static (s, _) => s);

    ILogger ILoggerProvider.CreateLogger(string categoryName) => new Sink(this, categoryName);

    public bool Contains(string fragment) => _recent.Any(l => l.Text.Contains(fragment, StringComparison.Ordinal));

    public void ClearRecent()
    {
        while (_recent.TryDequeue(out var l)) Interlocked.Add(ref _recentChars, -l.Text.Length);
    }

    private void Write(LogLevel level, string category, string text)
    {
        if (level == LogLevel.None) return;
        bool isError = level >= LogLevel.Error, warning = level == LogLevel.Warning;
        if (category != AppCategory) text = category + ": " + text;
        // Warnings say so in their text too, as they always have on the console.
        if (warning) text = "Warning: " + text;
        var line = new LogLine(DateTime.Now, isError, LogText.Line(text)) { Level = level };
        Remember(line);
        lock (_gate)
        {
            if (_console && (isError || warning || _consoleEverything))
            {
                if (isError) Console.Error.WriteLine(line.Text);
                else Console.WriteLine(line.Text);
            }
            WriteToFile($"{line.Time:yyyy-MM-dd HH:mm:ss.fff} {Label(level)} {line.Text}");
        }
        Logged?.Invoke(line);
    }

    private static string Label(LogLevel level) => level switch
    {
        LogLevel.Trace or LogLevel.Debug => "DEBUG",
        LogLevel.Information => "INFO ",
        LogLevel.Warning => "WARN ",
        _ => "ERROR",
    };

    private sealed class Sink(GameLog log, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            ArgumentNullException.ThrowIfNull(formatter);
            var text = formatter(state, exception);
            if (exception is not null) text += " | " + exception.GetType().Name + ": " + exception.Message;
            log.Write(logLevel, category, text);
        }
    }

    // The factory disposes its providers; the log itself is disposed only by its owner.
    private sealed class Borrowed(GameLog log) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => ((ILoggerProvider)log).CreateLogger(categoryName);

        public void Dispose()
        {
        }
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
        _factory.Dispose();
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
