using Microsoft.Extensions.Logging.Console;

namespace Quorvel.AdServer;

/// <summary>Where an instance's log goes: an embedder's line sink (warnings and errors), the standalone
/// server's console (requests too, as text or JSON), and the counter of Kestrel's own refusals.</summary>
public static partial class AdServerHost
{
    private static void ConfigureLogging(WebApplicationBuilder builder, ServerOptions options, RefusalCounts refusals)
    {
        var logging = builder.Logging;
        logging.ClearProviders();
        logging.SetMinimumLevel(LogLevel.Warning);
        if (options.Log is { } log) logging.AddProvider(new LineLoggerProvider(log));
        if (options.LogProvider is { } provider) logging.AddProvider(provider);
        logging.AddProvider(new RefusalCounts.KestrelListener(refusals));
        logging.AddFilter<RefusalCounts.KestrelListener>(RefusalCounts.KestrelListener.Category, LogLevel.Debug);
        if (options.ConsoleLog is not { } format) return;
        // The server's own lines (a line per request among them) at Information; the framework's from Warning.
        logging.AddFilter<ConsoleLoggerProvider>("Quorvel.AdServer", LogLevel.Information);
        if (format == ConsoleLogFormat.Json)
            logging.AddJsonConsole(o =>
            {
                o.UseUtcTimestamp = true;
                o.TimestampFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";
                o.JsonWriterOptions = new System.Text.Json.JsonWriterOptions { Indented = false };
            });
        else
            logging.AddSimpleConsole(o =>
            {
                o.SingleLine = true;
                o.UseUtcTimestamp = true;
                o.TimestampFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z' ";
            });
        // Standard output is the program's own (where it listens); the log is standard error, all of it.
        // A console slower than the requests drops lines (and says how many) rather than holding requests up.
        builder.Services.Configure<ConsoleLoggerOptions>(o =>
        {
            o.LogToStandardErrorThreshold = LogLevel.Trace;
            o.QueueFullMode = ConsoleLoggerQueueFullMode.DropWrite;
        });
    }
}
