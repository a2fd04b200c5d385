using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Quorvel.AdServer.Tests;

/// <summary>Behind a load balancer: who the client is comes from the proxies named, and from no one else.</summary>
public sealed class ProxyTests
{
    /// <summary>Which proxies are believed, and whether sixty clients behind this one (127.0.0.1) then
    /// each have a bucket of their own.</summary>
    public static TheoryData<string, string[], bool> Proxies => new()
    {
        { "the proxy is known", ["127.0.0.1/32"], true },
        { "its network is known", ["127.0.0.0/8"], true },
        { "another proxy is known", ["10.1.2.3/32"], false },
        { "no proxy is known", [], false },
    };

    [Theory]
    [MemberData(nameof(Proxies))]
    public async Task Clients_behind_a_known_proxy_get_buckets_of_their_own_and_behind_an_unknown_one_share_one(string what, string[] known, bool ownBuckets)
    {
        var dir = Directory.CreateTempSubdirectory("quorvel-proxy-").FullName;
        await using var server = await EmbeddedServer.StartAsync(new ServerOptions
        {
            DataDir = dir,
            // A small bucket, so that sixty requests sharing it are limited however slowly they arrive.
            RateLimitPerSecond = 5,
            KnownProxies = [.. known.Select(IPNetwork.Parse)],
        });
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        var statuses = await Task.WhenAll(Enumerable.Range(0, 60).Select(async i =>
        {
            using var m = new HttpRequestMessage(HttpMethod.Get, $"/analytic-recieve?i=7&n=Q&p=Android&c=ES&l=es&d=client-{i}&v=1");
            m.Headers.Add("X-Forwarded-For", $"203.0.113.{i + 1}");
            using var r = await http.SendAsync(m);
            return r.StatusCode;
        }));
        int limited = statuses.Count(s => s == HttpStatusCode.TooManyRequests);
        if (ownBuckets) Assert.True(limited == 0, $"{what}: {limited} of 60 limited");
        else Assert.True(limited > 0, $"{what}: none of 60 limited, so the forwarded address was believed");
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>A public address of this machine to reach the server from off loopback, if it has one.</summary>
    private static IPAddress? OwnPublicAddress() =>
        NetworkInterface.GetAllNetworkInterfaces()
            .Where(n => n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback)
            .SelectMany(n => n.GetIPProperties().UnicastAddresses).Select(a => a.Address)
            .FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a));

    [SkippableTheory]
    [InlineData(true, HttpStatusCode.OK)]
    [InlineData(false, HttpStatusCode.Forbidden)]
    public async Task Plain_http_off_loopback_is_taken_from_a_known_proxy_only(bool fromKnownProxy, HttpStatusCode expected)
    {
        var own = OwnPublicAddress();
        Skip.If(own is null, "this machine has no address off loopback to connect from");
        var dir = Directory.CreateTempSubdirectory("quorvel-proxy-").FullName;
        await using var app = await AdServerHost.BuildAsync(new ServerOptions
        {
            Urls = ["http://0.0.0.0:0"],
            DataDir = dir,
            KnownProxies = [fromKnownProxy ? new IPNetwork(own!, 32) : IPNetwork.Parse("10.1.2.3/32")],
        });
        await app.StartAsync();
        var port = new Uri(app.Urls.First()).Port;
        using var http = new HttpClient();
        using var r = await http.GetAsync($"http://{own}:{port}/get_app_cliente?id=7&version=1&user=admin");
        Assert.Equal(expected, r.StatusCode);
        // Loopback stays as it always was.
        using var local = await http.GetAsync($"http://127.0.0.1:{port}/health");
        Assert.Equal(HttpStatusCode.OK, local.StatusCode);
        await app.StopAsync();
        Directory.Delete(dir, recursive: true);
    }
}
