using Quorvel.AdServer;
using Quorvel.Engine.Core;

namespace Quorvel.App.Hosting;

/// <summary>
/// The makers' servers inside the app: when the ad server, analytics server or web host is not
/// given, the app starts its own on 127.0.0.1 (data under "adserver" in the data folder) and uses
/// it for each one missing, so every ad and page works offline. The running server is a service
/// of the game (<c>game.Services.Get&lt;EmbeddedServer&gt;()</c>: its address and report key), and the
/// game's <see cref="AppSettings"/> service then names it; modules read the servers from that service.
/// </summary>
public static class EmbeddedAdServer
{
    public const string DataFolderName = "adserver";

    /// <summary>The module's hook: must run before any module that reads the server settings.</summary>
    public static void Setup(Game game, AppSettings settings) => game.Services.Set(StartWhenNoServerGiven(game, settings));

    public static AppSettings StartWhenNoServerGiven(Game game, AppSettings settings)
    {
        if (Given(settings.AdServer) && Given(settings.AnalyticsServer) && Given(settings.WebHost)) return settings;
        EmbeddedServer server;
        try
        {
            // Only the port is taken now; the server starts once the first frame is drawn (a few hundred ms and some
            // 40 MB that the splash need not wait for). Requests made before then wait in the socket's queue.
            server = EmbeddedServer.Bind(new ServerOptions
            {
                DataDir = Path.Combine(settings.DataDir, DataFolderName),
                RateLimitPerSecond = 0,
                // The server's warnings and errors go to the app's log under their own categories.
                LogProvider = game.Log.Provider,
                // Quitting the app waits this long at most for its own requests still in flight.
                ShutdownTimeout = TimeSpan.FromSeconds(2),
                // Nothing scrapes the app's own server.
                Metrics = false,
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Net.Sockets.SocketException or InvalidDataException)
        {
            game.Log.Error("The built-in ad server could not start, ads and pages stay empty: " + e.Message);
            return settings;
        }
        game.Services.Set(server);
        game.Shutdown.Register("the built-in ad server", server.StopAsync);
        void AfterFirstFrame()
        {
            game.FrameEnded -= AfterFirstFrame;
            var log = game.Log;
            _ = Task.Run(server.StartAsync).ContinueWith(t => game.MainThread.Post(() =>
            {
                if (t.IsCompletedSuccessfully) log.Info("Built-in ad server on " + server.Origin);
                else log.Error("The built-in ad server could not start, ads and pages stay empty: " + t.Exception?.GetBaseException().Message);
            }), TaskScheduler.Default);
        }
        game.FrameEnded += AfterFirstFrame;
        return settings with
        {
            AdServer = Given(settings.AdServer) ? settings.AdServer : server.Origin,
            AnalyticsServer = Given(settings.AnalyticsServer) ? settings.AnalyticsServer : server.Origin,
            WebHost = Given(settings.WebHost) ? settings.WebHost : server.Origin,
        };
    }

    private static bool Given(string? address) => !string.IsNullOrWhiteSpace(address);
}
