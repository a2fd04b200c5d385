namespace Quorvel.Integration.Tests.Flow;

/// <summary>What a launch does with the music: a new user's pays for the splash track alone, a returning user's for none,
/// and the dances' tracks wait for the face screen, where a user spends long enough framing for them to be made.</summary>
public sealed class LaunchMusicTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quorvel-launch-music-" + Guid.NewGuid().ToString("N"));

    public LaunchMusicTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private const string Synthesized = "track synthesized in";

    [Fact]
    public async Task A_new_user_synthesizes_only_the_splash_track_the_next_launch_reads_it_back_and_the_face_screen_brings_the_rest()
    {
        var data = Path.Combine(_root, "data");
        var first = Path.Combine(_root, "first.txt");
        File.WriteAllText(first, "expect-scene 0_Splash 30\nexpect-log \"splash track synthesized\" 60\nwait 1\nquit 0\n");
        var r = await AppProcess.RunAsync(data, TimeSpan.FromMinutes(2), "--headless", "--script", first);
        Assert.True(r.ExitCode == 0, r.Output + r.Errors);
        Assert.Single(Lines(r.Log, Synthesized));
        var files = Directory.GetFiles(Path.Combine(data, "cache", "music")).Select(Path.GetFileName).ToArray();
        Assert.True(files is [{ } only] && only.StartsWith("track00-", StringComparison.Ordinal), string.Join(", ", files));

        // Back on the splash the track is read from its file; the face screen brings the dances' tracks.
        var again = Path.Combine(_root, "again.txt");
        File.WriteAllText(again, "expect-scene 0_Splash 30\nwait 1\nlog mark faces\nload 0_PonerCaras\nexpect-log \"dance 1 track synthesized\" 120\nquit 0\n");
        int before = r.Log.Length;
        r = await AppProcess.RunAsync(data, TimeSpan.FromMinutes(3), "--headless", "--script", again);
        Assert.True(r.ExitCode == 0, r.Output + r.Errors);
        var log = r.Log[before..];
        Assert.Empty(Lines(log[..log.IndexOf("script: mark faces", StringComparison.Ordinal)], Synthesized));
    }

    private static string[] Lines(string log, string part) =>
        log.Split('\n').Where(l => l.Contains(part, StringComparison.Ordinal)).ToArray();
}
