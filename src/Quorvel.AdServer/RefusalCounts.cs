using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace Quorvel.AdServer;

/// <summary>
/// Requests refused for load or size (429 from the rate limit, 413 for a body, 414 and 431 for the
/// request line and headers, 400 for what Kestrel cannot read): counted, and the counts logged as one
/// warning at most once a second, so a flood costs the log one line a second.
/// </summary>
internal sealed partial class RefusalCounts : IDisposable
{
    private static readonly int[] Counted = [StatusCodes.Status429TooManyRequests, StatusCodes.Status413PayloadTooLarge,
        StatusCodes.Status414UriTooLong, StatusCodes.Status431RequestHeaderFieldsTooLarge, StatusCodes.Status400BadRequest];
    private readonly long[] _counts = new long[Counted.Length];
    private readonly TimeProvider _time;
    private ITimer? _timer;
    private ILogger? _log;

    public RefusalCounts(TimeProvider time)
    {
        _time = time;
    }

    /// <summary>Whether a status the app itself answered with is counted instead of logged (a 400 of an
    /// endpoint's own is an ordinary answer, logged as one).</summary>
    public static bool IsCounted(int status) => status is StatusCodes.Status429TooManyRequests or StatusCodes.Status413PayloadTooLarge
        or StatusCodes.Status414UriTooLong or StatusCodes.Status431RequestHeaderFieldsTooLarge;

    /// <summary>Starts the once-a-second report, to this log, once the server's logging is built.</summary>
    public void Start(ILogger log)
    {
        _log = log;
        _timer = _time.CreateTimer(_ => Flush(), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
    }

    public void Add(int status)
    {
        int i = Array.IndexOf(Counted, status);
        if (i >= 0) Interlocked.Increment(ref _counts[i]);
    }

    private void Flush()
    {
        var parts = new List<string>();
        long total = 0;
        for (int i = 0; i < Counted.Length; i++)
        {
            long n = Interlocked.Exchange(ref _counts[i], 0);
            if (n == 0) continue;
            total += n;
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{Counted[i]} × {n}"));
        }
        if (total > 0) Refused(_log!, total, string.Join(", ", parts));
    }

    public void Dispose() => _timer?.Dispose();

    [LoggerMessage(EventId = 2, Level = LogLevel.Warning, Message = "Refused {Total} requests in the last second: {Counts}")]
    private static partial void Refused(ILogger logger, long total, string counts);

    /// <summary>Kestrel answers a request line or headers over the limits itself, before any middleware:
    /// it says so only in its own debug log, which this provider listens to for the count.</summary>
    public sealed class KestrelListener(RefusalCounts counts) : ILoggerProvider
    {
        public const string Category = "Microsoft.AspNetCore.Server.Kestrel.BadRequests";

        public ILogger CreateLogger(string categoryName) => categoryName == Category ? new Listener(counts) : NullLogger;

        public void Dispose()
        {
        }

        private static readonly ILogger NullLogger = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

        private sealed class Listener(RefusalCounts counts) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

            public bool IsEnabled(LogLevel logLevel) => true;

            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
            {
                if (exception is BadHttpRequestException bad) counts.Add(bad.StatusCode);
            }
        }
    }
}
