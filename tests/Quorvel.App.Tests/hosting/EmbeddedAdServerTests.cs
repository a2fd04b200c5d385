/*
 * Opens the app headless with some, all or none of its three server addresses and checks which
 * ones its own EmbeddedServer fills in. The first test also follows that server's life: an address
 * known at once, answers only after the first frame, and a closed port once the host is disposed.
 */
using System.Net.Sockets;
using Quorvel.AdServer;
using Quorvel.App.Hosting;

namespace Quorvel.App.Tests.Hosting;

/// <summary>The app starts the makers' servers itself when none is given, and stops them with the game.</summary>
public sealed class EmbeddedAdServerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quorvel-embedded-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// An address left null means that no server was given, which is the case the app fills with
    /// its own.
    /// </summary>
    private AppSettings Settings(string? ad = null, string? analytics = null, string? web = null) => new()
    {
        DataDir = Path.Combine(_dir, "data"),
        Headless = true,
        AdServer = ad,
        AnalyticsServer = analytics,
        WebHost = web,
    };

    [Fact]
    public async Task Without_servers_the_app_runs_its_own_on_loopback_for_all_three_until_the_game_ends()
    {
        // Kept outside the using block so the same port can be tried again after the host has
        // gone.
        Uri address;
        using (var host = QuorvelApp.OpenHeadless(Settings()))
        {
            var server = host.Game.Services.Get<EmbeddedServer>();
            Assert.NotNull(server);
            address = server.BaseAddress;
            Assert.Equal("127.0.0.1", address.Host);
            var settings = host.Game.Services.Require<AppSettings>();
            Assert.All(new[] { settings.AdServer, settings.AnalyticsServer, settings.WebHost }, a => Assert.Equal(server.Origin, a));
            Assert.Equal(server.ReportKey, File.ReadAllText(Path.Combine(_dir, "data", EmbeddedAdServer.DataFolderName, "report.key")));

            // The server starts after the first frame; a request made before then waits for it instead of failing.
            using var http = new HttpClient { BaseAddress = address };
            // Deliberately not awaited: the Step below is what lets the server start, so waiting
            // here would stall until the client gave up.
            var early = http.GetStringAsync("/get_app_cliente?id=7&version=1&user=admin");
            // Gives a premature answer time to arrive; without the pause the next check could pass
            // merely because the request had hardly been sent.
            await Task.Delay(200);
            Assert.False(early.IsCompleted, "answered before the first frame");
            Assert.False(server.Started.IsCompleted);
            host.Step();
            // The limit turns a server that never starts into a failed test instead of a long
            // hang.
            var config = await early.WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Contains("\"ubicaciones\"", config, StringComparison.Ordinal);
            Assert.True(server.Started.IsCompletedSuccessfully);
            // Nothing scrapes the app's own server: it keeps no figures for Prometheus.
            using var metrics = await http.GetAsync("/metrics");
            Assert.Equal(System.Net.HttpStatusCode.NotFound, metrics.StatusCode);
        }

        // The host is disposed by now, so nothing may listen on the port any more and connecting
        // has to fail.
        using var tcp = new TcpClient();
        await Assert.ThrowsAnyAsync<SocketException>(() => tcp.ConnectAsync(address.Host, address.Port));
    }

    [Fact]
    public void Servers_given_on_the_command_line_are_kept_and_only_the_missing_ones_are_built_in()
    {
        using (var host = QuorvelApp.OpenHeadless(Settings("https://ads.example.test", "https://stats.example.test", "https://web.example.test")))
        {
            Assert.Null(host.Game.Services.Get<EmbeddedServer>());
            Assert.Equal("https://ads.example.test", host.Game.Services.Require<AppSettings>().AdServer);
        }
        // One address given and two missing: a single server fills both gaps, and the given
        // address stays untouched.
        using (var host = QuorvelApp.OpenHeadless(Settings(ad: "https://ads.example.test")))
        {
            var server = host.Game.Services.Get<EmbeddedServer>();
            Assert.NotNull(server);
            var settings = host.Game.Services.Require<AppSettings>();
            Assert.Equal("https://ads.example.test", settings.AdServer);
            Assert.Equal(server.Origin, settings.AnalyticsServer);
            Assert.Equal(server.Origin, settings.WebHost);
        }
    }
}
