/*
 * Registers devices through /analytic-recieve and checks both the answer and the installs table.
 * An accepted registration is answered with exactly recibido; a refused one must neither say so
 * nor leave a row. Repeats for the same app and device update the one existing row, raising
 * seen_count and last_seen and keeping first_seen. Each test starts its own server with an empty
 * installs table, so its counts can be exact.
 */
using System.Net;

namespace Quorvel.AdServer.Tests;

/// <summary>Install registration: one row per app and device, whatever the repeats, and the exact answer.</summary>
public sealed class InstallTests
{
    private const string Registration = "/analytic-recieve?i=7&n=Quorvel&p=Android&c=ES&l=es&d=device-1&v=1";

    [SkippableTheory]
    [MemberData(nameof(Backends.Both), MemberType = typeof(Backends))]
    public async Task Fifty_identical_registrations_at_once_leave_one_row_and_each_hears_recibido(string backend)
    {
        Backends.SkipUnlessAvailable(backend);
        await using var s = await TestServer.StartAsync(backend);
        // The fifty requests overlap, so the insert of a new row and the update of an existing one
        // compete. A lost update would leave seen_count below 50, and a doubled insert would leave
        // a second row.
        var answers = await Task.WhenAll(Enumerable.Range(0, 50).Select(async _ =>
        {
            using var r = await s.Http.GetAsync(Registration);
            return (r.StatusCode, Body: await r.Content.ReadAsByteArrayAsync());
        }));

        Assert.All(answers, a =>
        {
            Assert.Equal(HttpStatusCode.OK, a.StatusCode);
            // Bytes are compared, so a byte order mark, quotes or a trailing newline would fail.
            Assert.Equal("recibido"u8.ToArray(), a.Body);
        });
        Assert.Equal(1, await s.QueryScalarAsync<long>("SELECT COUNT(*) FROM installs"));
        Assert.Equal(50, await s.QueryScalarAsync<long>("SELECT seen_count FROM installs WHERE app_id = 7 AND device = 'device-1'"));
    }

    [Fact]
    public async Task A_repeat_moves_last_seen_on_and_keeps_first_seen()
    {
        var clock = new TestClock();
        await using var s = await TestServer.StartAsync(time: clock);
        (await s.Http.GetAsync(Registration)).Dispose();
        var first = await s.QueryScalarAsync<long>("SELECT first_seen FROM installs");
        // The clock moves only when told to, so the one second between the two registrations is
        // exact. The times are in milliseconds, hence first + 1000 below.
        clock.Advance(TimeSpan.FromSeconds(1));
        (await s.Http.GetAsync(Registration.Replace("c=ES", "c=MX", StringComparison.Ordinal))).Dispose();
        var rows = await s.QueryAsync<(long First, long Last, string Country)>("SELECT first_seen, last_seen, country FROM installs");
        var row = Assert.Single(rows);
        Assert.Equal(first, row.First);
        Assert.Equal(first + 1000, row.Last);
        // The repeat came with another country, and the row takes the latest one.
        Assert.Equal("MX", row.Country);
    }

    /// <summary>
    /// An unknown app is 404. A missing device, an app id that is not a number and an app id given
    /// twice are 400; with i=7 and i=8 together the server must not pick one.
    /// </summary>
    [Theory]
    [InlineData("/analytic-recieve?i=99&n=X&p=Android&c=ES&l=es&d=d1&v=1", HttpStatusCode.NotFound)]
    [InlineData("/analytic-recieve?i=7&n=X&p=Android&c=ES&l=es&v=1", HttpStatusCode.BadRequest)]
    [InlineData("/analytic-recieve?i=seven&n=X&p=Android&c=ES&l=es&d=d1&v=1", HttpStatusCode.BadRequest)]
    [InlineData("/analytic-recieve?i=7&i=8&n=X&p=Android&c=ES&l=es&d=d1&v=1", HttpStatusCode.BadRequest)]
    public async Task Registrations_the_server_cannot_take_are_refused_and_not_acknowledged(string path, HttpStatusCode expected)
    {
        await using var s = await TestServer.StartAsync();
        using var r = await s.Http.GetAsync(path);
        Assert.Equal(expected, r.StatusCode);
        Assert.NotEqual("recibido", await r.Content.ReadAsStringAsync());
        Assert.Equal(0, await s.QueryScalarAsync<long>("SELECT COUNT(*) FROM installs"));
    }

    [Fact]
    public async Task A_device_without_a_country_registers_with_an_empty_one()
    {
        await using var s = await TestServer.StartAsync();
        // The parameter c is present but empty, which is accepted and stored as an empty string,
        // unlike the missing device above.
        Assert.Equal("recibido", await s.Http.GetStringAsync("/analytic-recieve?i=7&n=Quorvel&p=Android&c=&l=es&d=d2&v=1"));
        Assert.Equal("", await s.QueryScalarAsync<string>("SELECT country FROM installs"));
    }
}
