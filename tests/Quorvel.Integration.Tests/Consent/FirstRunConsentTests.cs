/*
 * Runs the app twice as a separate process over one data folder, then reads the database those
 * runs left behind. Each run follows a script that waits for a button or log line and quits with
 * code 0, so the exit code carries the script's verdict. The order matters: the second run must
 * find the answer given in the first, and its silence is judged from the part of the log that it
 * added.
 */
using Microsoft.Data.Sqlite;
using Quorvel.App.Hosting;
using Quorvel.Integration.Tests.Flow;

namespace Quorvel.Integration.Tests.Consent;

/// <summary>
/// A Spanish desktop's first two runs with the built-in server: the first is asked about relevant
/// ads (in Spanish) and registers the installation; the second asks nothing and sends nothing.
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
}
