/*
 * Checks that an installation is registered with the ad server once, and what happens when the
 * answer, the server or a device fact is not as hoped. Start puts settings and device facts into
 * the game's services, adds the analytics component and steps until the log shows an ending. Most
 * tests use a server with one fixed answer and inspect the requests it received; one uses the real
 * ad server and reads its database. The social SDK start that goes with the component is tested
 * with the local SDK and with a scripted one. Component results such as pais are static, so they
 * are read after the run without an instance.
 */
using Microsoft.Data.Sqlite;
using Quorvel.AdServer;
using Quorvel.App.Analytics;
using Quorvel.App.Consent;
using Quorvel.App.Hosting;
using Quorvel.App.Names;
using Quorvel.Engine.Hosting;
using Quorvel.Platform.Device;
using Quorvel.Platform.Social;

namespace Quorvel.App.Tests.Analytics;

public sealed class InstallAnalyticsTests : IDisposable
{
    private readonly HeadlessHost _h = new(540, 960);

    public void Dispose() => _h.Dispose();

    /// <summary>Starts the analytics component against <paramref name="server"/> and runs until its request is answered.</summary>
    private ZuAnaliticaController Start(string? server, IDeviceFacts? facts = null)
    {
        // Settings and facts are set before the component is added, so they are in place when it
        // wakes.
        _h.Game.Services.Set(new AppSettings { DataDir = _h.DataFolder, AnalyticsServer = server });
        _h.Game.Services.Set(facts ?? new FixedDeviceFacts(LocaleCountry: "ES", LocaleLanguage: "es", ProductName: "Quorvel"));
        var a = _h.Game.CreateObject("ZuAnaliticaController").AddComponent<ZuAnaliticaController>();
        a.AppID = 7;
        // On a timeout the whole recent log becomes the failure message, which shows how far the
        // start got.
        Assert.True(_h.StepUntil(() => Done, 20), string.Join("\n", _h.Game.Log.Recent.Select(l => l.Text)));
        return a;
    }

    /// <summary>
    /// True once the log holds a line that ends a start. The two spaces in the first prefix matter:
    /// it matches the -114 (registered) and -106 (request failed) lines, while the -99 line written
    /// for a request has one space and does not end the wait.
    /// </summary>
    private bool Done => _h.Game.Log.Recent.Any(l => l.Text.StartsWith("aaa  ZuAnalyticaController-1", StringComparison.Ordinal)
        || l.Text.StartsWith("aaa ZuAnalyticaController-118", StringComparison.Ordinal)
        || l.Text.StartsWith("aaa ZuAnalyticaController-70", StringComparison.Ordinal));

    private static string[] Installs(OneAnswerServer server)
    {
        // Read under the list's lock and copied by ToArray, so callers can use the result after
        // the lock is released.
        lock (server.Requests) return server.Requests.Where(r => r.StartsWith("/analytic-recieve", StringComparison.Ordinal)).ToArray();
    }

    /// <summary>
    /// Counts the log lines written for registration requests, which also works with the real
    /// server, where no request list is at hand.
    /// </summary>
    private int Requests => _h.Game.Log.Recent.Count(l => l.Text.StartsWith("aaa ZuAnalyticaController-99: ", StringComparison.Ordinal));

    [Fact]
    public async Task The_real_server_registers_the_installation_once_and_the_next_run_sends_nothing()
    {
        var serverData = Directory.CreateTempSubdirectory("quorvel-server-").FullName;
        await using var server = await EmbeddedServer.StartAsync(serverData);
        Start(server.Origin);
        Assert.True(_h.Game.Log.Contains("aaa  ZuAnalyticaController-114: instalación registrada"));
        // A new store on the same path proves that the mark was saved, which the next run depends
        // on.
        Assert.Equal(1, new Engine.Core.SettingsStore(_h.Game.Store.Path, _h.Game.Log).GetInt(StoredKeys.Registrada));

        _h.Restart();
        _h.Game.Services.Set(new AppSettings { DataDir = _h.DataFolder, AnalyticsServer = server.Origin });
        // Start cannot be used for the second run: it waits for an answer, and this run must not
        // ask for one. Five frames give a wrong request the chance to appear.
        _h.Game.CreateObject("ZuAnaliticaController").AddComponent<ZuAnaliticaController>().AppID = 7;
        _h.Steps(5);
        Assert.Equal(0, Requests);
        // Being already registered still counts as initialised, though nothing was sent.
        Assert.True(ZuAnaliticaController.inicializada);

        // Opened read-only, as the server is still running on the same database.
        using var db = new SqliteConnection("Data Source=" + Path.Combine(serverData, "quorvel-adserver.db") + ";Mode=ReadOnly");
        db.Open();
        // The social SDK stand-in's activations of both runs reach the server too.
        using var social = db.CreateCommand();
        social.CommandText = "SELECT COUNT(*) FROM social_events WHERE app = 'quorvel' AND event = 'activate_app' AND value = 1";
        // Polled, because the activations arrive on their own time. Two rows are expected, one for
        // each run.
        Assert.True(_h.StepUntil(() => (long)social.ExecuteScalar()! == 2, 10));
        using var q = db.CreateCommand();
        q.CommandText = "SELECT app_id, country, language, platform, app_name, device FROM installs";
        using var r = q.ExecuteReader();
        Assert.True(r.Read());
        Assert.Equal((7L, "ES", "es", "Android", "Quorvel", "0123456789abcdef0123456789abcdef"),
            (r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5)));
        // No second row: the restart did not register the installation again.
        Assert.False(r.Read());
    }

    /// <summary>
    /// Only the exact word "recibido" with a success status registers. A trailing line feed or a
    /// capital R is enough to be refused, and a 503 is logged by its status without the body.
    /// Control characters appear in the log as visible escapes, so an answer with a line break
    /// cannot start a log line of its own.
    /// </summary>
    [Theory]
    [InlineData("recibido\n", 200, @"aaa ZuAnalyticaController-118: instalación NO registrada: recibido\n")]
    [InlineData("<b>\u001b[2J\r\nforged", 200, @"aaa ZuAnalyticaController-118: instalación NO registrada: <b>\u001b[2J\r\nforged")]
    [InlineData("Recibido", 200, "aaa ZuAnalyticaController-118: instalación NO registrada: Recibido")]
    [InlineData("busy", 503, "aaa  ZuAnalyticaController-106:HTTP 503")]
    public void Any_other_answer_leaves_the_installation_unregistered(string body, int status, string line)
    {
        using var server = new OneAnswerServer(body, status);
        Start(server.Origin);
        Assert.True(_h.Game.Log.Contains(line));
        Assert.False(_h.Game.Store.HasKey(StoredKeys.Registrada));
    }

    [Fact]
    public void A_server_that_is_down_is_logged_and_the_next_run_asks_again()
    {
        // A free port has nothing listening on it, so the connection itself fails.
        Start("http://127.0.0.1:" + OneAnswerServer.FreePort());
        // The prefix is 31 characters long, so a length above 32 requires some error text after
        // it.
        Assert.Single(_h.Game.Log.Recent, l => l.Text.StartsWith("aaa  ZuAnalyticaController-106:", StringComparison.Ordinal) && l.Text.Length > 32);
        Assert.False(_h.Game.Store.HasKey(StoredKeys.Registrada));
    }

    /// <summary>
    /// A key that exists is not enough: only a positive value counts as registered. After the
    /// accepted request the stored 0 or -3 becomes 1.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_stored_registration_of_zero_or_less_is_sent_again(int stored)
    {
        _h.Game.Store.SetInt(StoredKeys.Registrada, stored);
        using var server = new OneAnswerServer("recibido");
        Start(server.Origin);
        Assert.Single(Installs(server));
        Assert.Equal(1, _h.Game.Store.GetInt(StoredKeys.Registrada));
    }

    [Fact]
    public void The_request_carries_the_facts_encoded_an_empty_country_and_the_product_name_run_together()
    {
        using var server = new OneAnswerServer("recibido");
        Start(server.Origin, new FixedDeviceFacts(LocaleCountry: "", LocaleLanguage: "pt", InstallationId: "id&x=1", ProductName: "Quorvel Dance  Party"));
        // The single and the double space both vanish from the name, "id&x=1" becomes "id%26x%3D1"
        // so that it cannot split the query, and the empty country stays as an empty c parameter.
        // The 7 is the AppID given in Start.
        Assert.Equal("/analytic-recieve?i=7&n=QuorvelDanceParty&p=Android&c=&l=pt&d=id%26x%3D1&v=1", Assert.Single(Installs(server)));
        Assert.Equal(("QuorvelDanceParty", "Android", ""), (ZuAnaliticaController.app_name, ZuAnaliticaController.plataforma, ZuAnaliticaController.pais));
        Assert.True(ZuGDPRPopup.isEurope()); // no country counts as European
    }

    [Fact]
    public void A_fact_that_cannot_be_read_ends_the_start_with_the_facts_so_far_and_no_request()
    {
        using var server = new OneAnswerServer("recibido");
        Start(server.Origin, new NoLocale());
        Assert.False(ZuAnaliticaController.inicializada);
        // The identifier and the name were read before LocaleCountry threw, so they are kept,
        // while the country stands at "00".
        Assert.Equal(("fedcba", "Quorvel", "00"), (ZuAnaliticaController.id_telefono, ZuAnaliticaController.app_name, ZuAnaliticaController.pais));
        Assert.Empty(Installs(server));
    }

    [Fact]
    public void The_social_sdk_starts_on_wake_and_logs_activations_and_app_events_to_its_event_log()
    {
        using var server = new OneAnswerServer("recibido");
        Start(server.Origin);
        ZuAnaliticaController.RegistrarEventoFacebookAnalytics(_h.Game, "share_video");
        var sdk = Assert.IsType<LocalSocialSdk>(ZuAnaliticaController.Sdk(_h.Game));
        Assert.True(sdk.IsInitialized);
        var lines = File.ReadAllLines(sdk.EventLog);
        // The activation is written by the start alone and the named event by the call above, so
        // their order in the log is fixed.
        Assert.Equal(2, lines.Length);
        Assert.EndsWith(" activate_app 1", lines[0], StringComparison.Ordinal);
        Assert.EndsWith(" share_video 1", lines[1], StringComparison.Ordinal);
        // Both events are also sent to the server, which takes a while longer than writing them to
        // the file.
        Assert.True(_h.StepUntil(() => Events(server) == 2, 10));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_sdk_covering_the_app_stops_game_time_and_a_failed_start_is_only_logged(bool starts)
    {
        var sdk = new ScriptedSdk(starts);
        _h.Game.Services.Set<ISocialSdk>(sdk);
        _h.Game.CreateObject("ZuAnaliticaController").AddComponent<ZuAnaliticaController>();
        // No frame is stepped: adding the component already calls Init, and ScriptedSdk completes
        // within that call.
        Assert.Equal(starts ? 1 : 0, sdk.Activations);
        Assert.Equal(!starts, _h.Game.Log.Contains("Failed to Initialize the Facebook SDK"));
        // The callback gets false when the app is covered and true when it is visible again. It
        // must work in both cases, even after a failed start.
        sdk.Hide!(false);
        Assert.Equal(0, _h.Game.Time.TimeScale);
        sdk.Hide(true);
        Assert.Equal(1, _h.Game.Time.TimeScale);
    }

    /// <summary>An SDK whose start-up succeeds or fails at once and whose cover callback the test calls.</summary>
    private sealed class ScriptedSdk(bool starts) : ISocialSdk
    {
        public bool IsInitialized { get; private set; }
        public int Activations { get; private set; }
        public Action<bool>? Hide { get; private set; }

        public void Init(Action onInitComplete, Action<bool> onHideApp)
        {
            Hide = onHideApp;
            // Set before the completion callback, which runs for a failed start as well. The
            // component can only tell the two apart by IsInitialized.
            IsInitialized = starts;
            onInitComplete();
        }

        public void ActivateApp() => Activations++;
        public void LogAppEvent(string name, float value, IReadOnlyDictionary<string, object>? parameters = null) { }
    }

    private static int Events(OneAnswerServer server)
    {
        lock (server.Requests) return server.Requests.Count(r => r.StartsWith(LocalSocialSdk.EventPath, StringComparison.Ordinal));
    }

    /// <summary>
    /// Throws for the country alone; the other facts are readable, so the test shows where the
    /// start breaks off.
    /// </summary>
    private sealed class NoLocale : IDeviceFacts
    {
        public string LocaleCountry => throw new InvalidOperationException("no locale");
        public string LocaleLanguage => "es";
        public string LocaleDisplayLanguage => "español";
        public string SystemLanguage => "Spanish";
        public string InstallationId => "fedcba";
        public string ProductName => "Quorvel";
    }
}
