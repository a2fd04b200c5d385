using Microsoft.Data.Sqlite;
using Quorvel.App.Hosting;
using Quorvel.Integration.Tests.Flow;

namespace Quorvel.Integration.Tests.Consent;

/// <summary>
/// First runs as a new user has them, on fresh data folders with the built-in server: a Spanish
/// desktop is asked about relevant ads (in Spanish) and registers once, the second run asks nothing;
/// each desktop locale of the consent area is asked, one outside it is not.
/// </summary>
public sealed class FirstRunConsentTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("quorvel-consent-").FullName;

    public void Dispose()
    {
        // Cleaning up is best effort: a file still held open leaves the folder behind instead of
        // failing the test.
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// In POSIX locale lookup LC_ALL and LC_MESSAGES outrank LANG, so values inherited from the
    /// runner could hide the Spanish setting; all three are therefore set for the app.
    /// </summary>
    private static readonly Dictionary<string, string> Spanish = new() { ["LANG"] = "es_ES.UTF-8", ["LC_ALL"] = "", ["LC_MESSAGES"] = "" };

    private string Script(string name, string body)
    {
        var path = Path.Combine(_root, name);
        File.WriteAllText(path, body);
        return path;
    }

    // Synchronous on purpose: the window tests of this run keep their GL context on the runner's one thread.
#pragma warning disable xUnit1031
    [DisplayFact]
    public void A_Spanish_first_run_asks_in_Spanish_registers_once_and_the_second_run_asks_nothing()
    {
        var data = Path.Combine(_root, "data");
        var shot = Path.Combine(_root, "popup-es.png");
        // The script takes its screenshot before clicking Aceptar, while the popup is still up,
        // and it expects the registration line before that click.
        var first = AppProcess.RunAsync(data, TimeSpan.FromMinutes(2), Spanish, "--window", "540x960", "--exit-after", "90", "--verbose", "--script", Script("first.txt", $"""
            expect-visible Aceptar 40
            expect-log "aaa  ZuAnalyticaController-114: instalación registrada" 20
            wait 1
            screenshot {shot}
            click Aceptar 5
            wait 0.5
            quit 0
            """)).GetAwaiter().GetResult();
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}\n{first.Output}\n{first.Errors}");
        Assert.Contains("YOQUESE: ESPANA", first.Log, StringComparison.Ordinal);
        Assert.True(new FileInfo(shot).Length > 2000, "the popup's screenshot is nearly empty");
        // The target folder must already exist, since File.Copy does not create it; an earlier
        // picture is overwritten.
        if (Environment.GetEnvironmentVariable("QUORVEL_SHOTS") is { Length: > 0 } keep) File.Copy(shot, Path.Combine(keep, "popup-es-first-run.png"), true);

        // Uses the same data folder and has no click: the acceptance has to come from what the
        // first run stored.
        var second = AppProcess.RunAsync(data, TimeSpan.FromMinutes(2), Spanish, "--window", "540x960", "--exit-after", "90", "--verbose", "--script", Script("second.txt", """
            expect-log "YOQUESE: Aceptado 1" 40
            wait 1
            quit 0
            """)).GetAwaiter().GetResult();
        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}\n{second.Output}\n{second.Errors}");
        // The log file holds both runs; the second run's lines come after the first run's.
        Assert.StartsWith(first.Log, second.Log, StringComparison.Ordinal);
        // The prefix check above makes this cut valid: if the first log had 5000 characters, the
        // second run's text starts at index 5000.
        var secondRun = second.Log[first.Log.Length..];
        Assert.Contains("YOQUESE: Aceptado 1", secondRun, StringComparison.Ordinal);
        Assert.DoesNotContain("ZuAnalyticaController-99", secondRun, StringComparison.Ordinal);
        Assert.DoesNotContain("YOQUESE: POPUP", secondRun, StringComparison.Ordinal);

        var db = Path.Combine(data, EmbeddedAdServer.DataFolderName, "quorvel-adserver.db");
        // Read-only mode does not create a missing file, so an absent database fails on opening
        // instead of looking empty.
        using var c = new SqliteConnection("Data Source=" + db + ";Mode=ReadOnly");
        c.Open();
        using var q = c.CreateCommand();
        q.CommandText = "SELECT app_id, country, language, platform FROM installs";
        using var r = q.ExecuteReader();
        Assert.True(r.Read(), "no installation row");
        Assert.Equal((7L, "ES", "es", "Android"), (r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3)));
        // Both runs share this database, so a single row also shows that the second run registered
        // nothing.
        Assert.False(r.Read(), "more than one installation row");
    }
#pragma warning restore xUnit1031

    [Theory]
    [InlineData("en_IE.UTF-8", "IE", true)]
    [InlineData("el_GR.UTF-8", "GR", true)]
    [InlineData("en_GB.UTF-8", "GB", true)]
    [InlineData("nb_NO.UTF-8", "NO", true)]
    [InlineData("en_US.UTF-8", "US", false)]
    public async Task A_first_run_asks_in_Ireland_Greece_the_United_Kingdom_and_Norway_but_not_in_the_United_States(string lang, string country, bool asked)
    {
        var data = Path.Combine(_root, "data-" + country);
        var locale = new Dictionary<string, string> { ["LANG"] = lang, ["LC_ALL"] = "", ["LC_MESSAGES"] = "" };
        // The country is logged in the same step that shows the popup, so a short wait after it is enough.
        var script = Script("first-" + country + ".txt", asked
            ? $"""
                expect-log "YOQUESE PAIS: {country}" 40
                expect-visible Aceptar 5
                quit 0
                """
            : $"""
                expect-log "YOQUESE PAIS: {country}" 40
                expect-scene 0_Splash 5
                quit 0
                """);
        var r = await AppProcess.RunAsync(data, TimeSpan.FromMinutes(2), locale, "--headless", "--exit-after", "90", "--verbose", "--script", script);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}\n{r.Log}");
        Assert.Equal(asked, r.Log.Contains("YOQUESE: EU", StringComparison.Ordinal));
        Assert.Contains("YOQUESE: Aceptado 0", r.Log, StringComparison.Ordinal);
    }
}
