using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;

namespace Quorvel.AdServer.Tests;

/// <summary>"/metrics" in Prometheus' text: request durations by route and status, registrations, the writer, the database.</summary>
public sealed partial class MetricsTests
{
    [SkippableTheory]
    [MemberData(nameof(Backends.Both), MemberType = typeof(Backends))]
    public async Task After_requests_metrics_show_them_by_route_and_status_with_the_registrations_and_database_time(string backend)
    {
        Backends.SkipUnlessAvailable(backend);
        await using var s = await TestServer.StartAsync(backend, rateLimit: 1);
        // Another server in the same process keeps figures of its own.
        await using var other = await TestServer.StartAsync(Backends.Sqlite);
        (await other.Http.GetAsync("/analytic-recieve?i=7&n=Q&p=Android&c=ES&l=es&d=elsewhere&v=1")).Dispose();

        for (int i = 0; i < 5; i++)
            (await s.Http.GetAsync($"/analytic-recieve?i=7&n=Q&p=Android&c=ES&l=es&d=m{i}&v=1")).Dispose();
        (await s.Http.GetAsync("/get_app_cliente?id=99&version=1&user=admin")).Dispose();

        // A request's duration is recorded as it ends, just after its answer: wait for the last one.
        string text = "";
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline)
        {
            // The rate limit (1 a second, burst 2) turned away some registrations, never a scrape.
            for (int i = 0; i < 5; i++)
            {
                using var r = await s.Http.GetAsync("/metrics");
                Assert.Equal(HttpStatusCode.OK, r.StatusCode);
                text = await r.Content.ReadAsStringAsync();
            }
            if (Value(text, "http_server_request_duration_seconds_count", "http_route=\"/get_app_cliente\"", "http_response_status_code=\"404\"") == 1) break;
            await Task.Delay(50);
        }

        double ok = Value(text, "http_server_request_duration_seconds_count", "http_route=\"/analytic-recieve\"", "http_response_status_code=\"200\"");
        double refused = Value(text, "http_server_request_duration_seconds_count", "http_route=\"/analytic-recieve\"", "http_response_status_code=\"429\"");
        Assert.Equal(5, ok + refused);
        Assert.InRange(ok, 1, 4);
        Assert.Equal(1, Value(text, "http_server_request_duration_seconds_count", "http_route=\"/get_app_cliente\"", "http_response_status_code=\"404\""));
        Assert.Equal(ok, Value(text, "quorvel_registrations_written_total"));
        Assert.Equal(ok, await s.QueryScalarAsync<long>("SELECT COUNT(*) FROM installs"));
        Assert.True(Value(text, "quorvel_db_duration_seconds_count", "operation=\"read\"") >= 1);
        Assert.True(Value(text, "quorvel_db_duration_seconds_count", backend == Backends.Postgres ? "operation=\"registration_burst\"" : "operation=\"write_burst\"") >= 1);
        Assert.Equal(0, Value(text, "quorvel_writer_queue_depth"));
        if (backend == Backends.Postgres) Assert.True(Value(text, "db_client_operation_duration_seconds_count") >= 1);
    }

    /// <summary>The sum of the series of <paramref name="name"/> whose labels hold all of <paramref name="labels"/>; NaN when none does.</summary>
    private static double Value(string text, string name, params string[] labels)
    {
        double sum = double.NaN;
        foreach (Match m in Series().Matches(text))
        {
            if (m.Groups["name"].Value != name || !labels.All(m.Groups["labels"].Value.Contains)) continue;
            sum = (double.IsNaN(sum) ? 0 : sum) + double.Parse(m.Groups["value"].Value, CultureInfo.InvariantCulture);
        }
        return sum;
    }

    [GeneratedRegex(@"^(?<name>[a-z_]+)(?:\{(?<labels>[^}]*)\})? (?<value>\S+)", RegexOptions.Multiline)]
    private static partial Regex Series();
}
