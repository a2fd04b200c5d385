/*
 * Drives /exchange/ad through its outcomes and checks both the HTTP answer and the row left in
 * exchange_requests. Tests first set a network and format pair through PutExchangeAsync, then ask
 * for ads, then read the records through the keyed /exchange/requests list or straight by SQL.
 * Rates of exactly 0 or 1 make an outcome certain, where a value between them would leave it to
 * chance. The remaining tests cover the rate limit, the cap on stored records, the configured
 * delay, and the refusal of bad keys, names and settings, each of which must leave the tables as
 * they were.
 */
using System.Net;
using System.Net.Http.Headers;
using Quorvel.Platform.Json;

namespace Quorvel.AdServer.Tests;

/// <summary>The test ad exchange: each configured path of the waterfall happens, and every request is on record.</summary>
public sealed class ExchangeTests
{
    [SkippableTheory]
    [MemberData(nameof(Backends.Both), MemberType = typeof(Backends))]
    public async Task Fill_no_fill_and_failure_follow_the_settings_and_every_request_is_recorded(string backend)
    {
        Backends.SkipUnlessAvailable(backend);
        await using var s = await TestServer.StartAsync(backend);
        await s.PutExchangeAsync("Admob", "rewarded", fill: 1, latencyMs: 0, failure: 0);
        await s.PutExchangeAsync("Facebook", "banner", fill: 0, latencyMs: 0, failure: 0);
        // Fill and failure are both 1 here and the answer expected below is 503, so failure wins
        // over fill.
        await s.PutExchangeAsync("Unity", "interstitial", fill: 1, latencyMs: 0, failure: 1);

        using (var r = await s.Http.GetAsync("/exchange/ad?network=Admob&format=rewarded&unit=Quorvel-Incentivado-720x1080px-1&npa=1&tfua=0"))
        {
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            var ad = JsonReader.Parse(await r.Content.ReadAsStringAsync());
            Assert.True(ad.Get("fill", false));
            Assert.Equal("Admob", ad.Get("network", ""));
            Assert.Equal("rewarded", ad.Get("format", ""));
            Assert.Equal(15, ad.Get("duration", 0));
            Assert.Matches("^#[0-9A-F]{6}$", ad.Get("color", ""));
            Assert.Matches("^#[0-9A-F]{6}$", ad.Get("accent", ""));
            Assert.False(string.IsNullOrEmpty(ad.Get("id", "")));
            Assert.False(string.IsNullOrEmpty(ad.Get("title", "")));
            Assert.False(string.IsNullOrEmpty(ad.Get("body", "")));
        }
        using (var r = await s.Http.GetAsync("/exchange/ad?network=Facebook&format=banner&unit=fb-unit"))
        {
            var ad = JsonReader.Parse(await r.Content.ReadAsStringAsync());
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            // The fallback is the opposite of the expected value, so an answer lacking the field
            // fails. The filled case above falls back to false for the same reason. No fill is an
            // ordinary 200 answer, unlike the failure that follows.
            Assert.False(ad.Get("fill", true));
            Assert.Equal("no fill", ad.Get("reason", ""));
        }
        using (var r = await s.Http.GetAsync("/exchange/ad?network=Unity&format=interstitial&unit=unity-unit"))
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, r.StatusCode);
            Assert.False(string.IsNullOrWhiteSpace(await r.Content.ReadAsStringAsync()));
        }

        using var list = await s.Http.SendAsync(s.Keyed(HttpMethod.Get, "/exchange/requests"));
        var recorded = JsonReader.Parse(await list.Content.ReadAsStringAsync()).Elements.ToList();
        // The requests were awaited one after another, so their order is certain, and the list
        // must give them oldest first.
        Assert.Equal(["fill", "nofill", "failure"], recorded.Select(e => e.Get("outcome", "")));
        Assert.Equal("Quorvel-Incentivado-720x1080px-1", recorded[0].Get("unit", ""));
        // Parameters other than network, format and unit are kept under extras as the text that
        // was sent. The Facebook request had none, so its extras are present but empty.
        Assert.Equal("1", recorded[0]["extras"].Get("npa", ""));
        Assert.Equal("0", recorded[0]["extras"].Get("tfua", ""));
        Assert.Equal(0, recorded[1]["extras"].Count);

        // The filter ignores case: unity in the query finds the record, which comes back with the
        // spelling Unity.
        using var onlyUnity = await s.Http.SendAsync(s.Keyed(HttpMethod.Get, "/exchange/requests?network=unity"));
        Assert.Equal(["Unity"], JsonReader.Parse(await onlyUnity.Content.ReadAsStringAsync()).Elements.Select(e => e.Get("network", "")));
    }

    [Fact]
    public async Task A_flood_of_ad_requests_from_one_client_is_limited_and_only_answered_ones_are_recorded()
    {
        await using var s = await TestServer.StartAsync(rateLimit: 5);
        await s.PutExchangeAsync("Admob", "banner", fill: 1, latencyMs: 0, failure: 0);
        // All sixty requests start together so that they overrun a limit of 5. Each has its own
        // unit, so no two queries are equal.
        var statuses = await Task.WhenAll(Enumerable.Range(0, 60).Select(async i =>
        {
            using var r = await s.Http.GetAsync($"/exchange/ad?network=Admob&format=banner&unit=flood-{i}&pad={new string('x', 200)}");
            return r.StatusCode;
        }));
        int answered = statuses.Count(x => x == HttpStatusCode.OK), limited = statuses.Count(x => x == HttpStatusCode.TooManyRequests);
        // Fill is 1 and failure is 0, so an admitted request can only be OK. Any status besides
        // 200 and 429 makes the sum fall short of 60.
        Assert.Equal(60, answered + limited);
        // How many get through depends on timing, so the test asks only for some of both. The row
        // count below must then match the admitted number exactly, which shows that limited
        // requests leave no record.
        Assert.True(answered > 0 && limited > 0, $"{answered} answered, {limited} limited");
        Assert.Equal(answered, await s.QueryScalarAsync<long>("SELECT COUNT(*) FROM exchange_requests"));
    }

    [SkippableTheory]
    [MemberData(nameof(Backends.Both), MemberType = typeof(Backends))]
    public async Task Records_past_the_newest_ten_thousand_are_dropped_as_new_ones_come(string backend)
    {
        Backends.SkipUnlessAvailable(backend);
        await using var s = await TestServer.StartAsync(backend);
        await s.PutExchangeAsync("Admob", "banner", fill: 0, latencyMs: 0, failure: 0);
        // Taken from the server's own constant, so the table is filled exactly to the cap even if
        // the cap changes.
        const int Kept = Storage.Retention.ExchangeRequestsKept;
        // Fills the table through a second Database opened on the server's options. Dapper runs
        // the insert once per item, giving ids 1 to Kept, all with unit 'old', so that later rows
        // can be told apart.
        await using (var db = Storage.Database.Open(s.Options))
            await db.WriteAsync(c => Dapper.SqlMapper.ExecuteAsync(c,
                "INSERT INTO exchange_requests (id, network, format, unit, extras, npa, outcome, creative_id, at) VALUES (@id, 'Admob', 'banner', 'old', '{}', 0, 'nofill', '', 0)",
                Enumerable.Range(1, Kept).Select(id => new { id })));
        // Inserting explicit ids does not move PostgreSQL's sequence. Without this step the next
        // record would ask for an id that is already taken; after it, the next id is Kept + 1.
        if (backend == Backends.Postgres)
            await s.QueryScalarAsync<long>("SELECT setval(pg_get_serial_sequence('exchange_requests', 'id'), @kept)", new { kept = Kept });

        for (int i = 0; i < 3; i++)
            (await s.Http.GetAsync($"/exchange/ad?network=Admob&format=banner&unit=new-{i}")).Dispose();

        Assert.Equal(Kept, await s.QueryScalarAsync<long>("SELECT COUNT(*) FROM exchange_requests"));
        // Three new records push out the three oldest. With a cap of 10,000 the new ids are 10,001
        // to 10,003, ids 1 to 3 go, and 4 becomes the smallest while the count stays at the cap.
        Assert.Equal(4, await s.QueryScalarAsync<long>("SELECT MIN(id) FROM exchange_requests"));
        Assert.Equal(3, await s.QueryScalarAsync<long>("SELECT COUNT(*) FROM exchange_requests WHERE unit LIKE 'new-%'"));
    }

    [Fact]
    public async Task The_answer_waits_the_configured_latency()
    {
        var clock = new TestClock();
        await using var s = await TestServer.StartAsync(time: clock);
        await s.PutExchangeAsync("Unity", "video", fill: 1, latencyMs: 400, failure: 0);
        var answer = s.Http.GetAsync("/exchange/ad?network=Unity&format=video&unit=u");
        // The server must have set its timer before the clock moves. A timer set after the first
        // advance would count from the later time, and the answer would not be due at 400 ms.
        await clock.WaitForTimerAsync();
        clock.Advance(TimeSpan.FromMilliseconds(399));
        Assert.False(answer.IsCompleted);
        // 399 ms have passed with the answer still open; this last one makes 400 and must release
        // it. The 30 seconds below are real time, so a lost answer fails the test instead of
        // hanging it.
        clock.Advance(TimeSpan.FromMilliseconds(1));
        using var r = await answer.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
    }

    /// <summary>
    /// The cases are an unknown network, an unknown format and a missing network. Each must be
    /// turned away before a record is written.
    /// </summary>
    [Theory]
    [InlineData("/exchange/ad?network=Google&format=banner&unit=u")]
    [InlineData("/exchange/ad?network=Admob&format=native&unit=u")]
    [InlineData("/exchange/ad?format=banner&unit=u")]
    public async Task Unknown_networks_and_formats_are_refused_and_not_recorded(string path)
    {
        await using var s = await TestServer.StartAsync();
        using var r = await s.Http.GetAsync(path);
        Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
        Assert.Equal(0, await s.QueryScalarAsync<long>("SELECT COUNT(*) FROM exchange_requests"));
    }

    [Fact]
    public async Task Settings_and_the_request_list_need_the_key()
    {
        await using var s = await TestServer.StartAsync();
        // Null sends no header at all. The last two keys are the real one with a character added
        // and with one removed, so a comparison that accepted a mere prefix in either direction
        // would be caught.
        foreach (var key in new string?[] { null, "", "wrong", s.Key + "x", s.Key[..^1] })
        {
            // A request message can be sent only once, so each key gets a new one. The body is
            // valid, so the refusal can only come from the key.
            var put = new HttpRequestMessage(HttpMethod.Put, "/exchange/settings/Admob/banner")
            {
                Content = new StringContent("{\"fill_rate\":0,\"latency_ms\":0,\"failure_rate\":1}", new MediaTypeHeaderValue("application/json")),
            };
            if (key is not null) put.Headers.Add(ReportKey.HeaderName, key);
            using var r = await s.Http.SendAsync(put);
            Assert.Equal(HttpStatusCode.Unauthorized, r.StatusCode);
            using var list = await s.Http.SendAsync(key is null ? new HttpRequestMessage(HttpMethod.Get, "/exchange/requests") : s.Keyed(HttpMethod.Get, "/exchange/requests", key));
            Assert.Equal(HttpStatusCode.Unauthorized, list.StatusCode);
        }
        // The refused bodies asked for a failure rate of 1, while 0.05 is what a new server holds,
        // so a write that slipped through would show. The 3 is the number of decimal places
        // compared.
        Assert.Equal(0.05, await s.QueryScalarAsync<double>("SELECT failure_rate FROM exchange_settings WHERE network = 'Admob' AND format = 'banner'"), 3);
    }

    /// <summary>
    /// In turn: a rate above 1, a negative latency, a missing failure_rate, a number sent as a
    /// string, and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"fill_rate\":1.5,\"latency_ms\":0,\"failure_rate\":0}")]
    [InlineData("{\"fill_rate\":1,\"latency_ms\":-1,\"failure_rate\":0}")]
    [InlineData("{\"fill_rate\":1,\"latency_ms\":0}")]
    [InlineData("{\"fill_rate\":\"1\",\"latency_ms\":0,\"failure_rate\":0}")]
    [InlineData("not json")]
    public async Task Settings_out_of_range_or_malformed_are_refused_and_leave_the_old_ones(string body)
    {
        await using var s = await TestServer.StartAsync();
        // The request carries the right key, so a 400 is about the body and not about access.
        var put = s.Keyed(HttpMethod.Put, "/exchange/settings/Admob/banner");
        put.Content = new StringContent(body, new MediaTypeHeaderValue("application/json"));
        using var r = await s.Http.SendAsync(put);
        Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
        // The bodies that are JSON carry a fill rate other than 0.8, so even a partly applied
        // update would change this value.
        Assert.Equal(0.8, await s.QueryScalarAsync<double>("SELECT fill_rate FROM exchange_settings WHERE network = 'Admob' AND format = 'banner'"), 3);
    }
}
