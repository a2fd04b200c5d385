using System.Diagnostics;
using Quorvel.Integration.Tests.Flow;
using Quorvel.Integration.Tests.Video;
using Xunit.Abstractions;

namespace Quorvel.Integration.Tests.Shutdown;

/// <summary>
/// The app ended in the middle of a recorded dance, every way a desktop ends a program: whatever the way, nothing
/// of the recording stays behind once the app has started again, and every polite way exits with 0 after ending
/// the recording and the built-in server. The tests block instead of awaiting: the window tests of this project
/// must keep the thread they started on.
/// </summary>
public sealed class ShutdownTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    private readonly string _root = Directory.CreateTempSubdirectory("quorvel-shutdown-").FullName;
    private string Data => Path.Combine(_root, "data");
    private string Temp => Path.Combine(_root, "tmp");
    private string Recordings => Path.Combine(Data, "recordings");

    public ShutdownTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Temp);
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Starts the app on a dance and returns once its recording is under way (a partial file and a temporary folder exist).</summary>
    private Process StartDancing()
    {
        var script = Path.Combine(_root, "dance.txt");
        File.WriteAllText(script, "expect-scene 0_Splash 30\nload 1-EEUU\nwait 300\n");
        var p = Start("--window", "360x640", "--script", script);
        var clock = Stopwatch.StartNew();
        while (!(Parts().Length > 0 && TempFolders().Length > 0))
        {
            if (p.HasExited) Assert.Fail($"the app ended early with {p.ExitCode}: {p.StandardError.ReadToEnd()}");
            if (clock.Elapsed > TimeSpan.FromSeconds(90)) { p.Kill(); Assert.Fail("no recording started"); }
            Thread.Sleep(100);
        }
        // A little recorded, so ffmpeg has written into the file.
        Thread.Sleep(1000);
        return p;
    }

    private Process Start(params string[] args)
    {
        // Through env, which execs in place: a test run started in the background of a script inherits an ignored
        // SIGINT, which the app (rightly) keeps ignoring; a user's terminal does not.
        var psi = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("--default-signal=INT");
        psi.ArgumentList.Add("dotnet");
        psi.ArgumentList.Add(AppProcess.AppDll);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(Data);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        // The recorder's temporary folders go here, where the test can see them and nobody else's are.
        psi.Environment["TMPDIR"] = Temp;
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        return p;
    }

    private string[] Parts() => Directory.Exists(Recordings) ? Directory.GetFiles(Recordings, "*.part") : [];

    private string[] TempFolders() => Directory.GetDirectories(Temp, "quorvel-rec-*");

    private string Log => File.ReadAllText(Path.Combine(Data, "logs", "quorvel.log"));

    /// <summary>ffmpeg processes writing into this test's data folder.</summary>
    private int RecorderChildren() =>
        Directory.GetDirectories("/proc").Select(d => Path.Combine(d, "cmdline")).Count(f =>
        {
            try { return File.ReadAllText(f).Contains("ffmpeg", StringComparison.Ordinal) && File.ReadAllText(f).Contains(Recordings, StringComparison.Ordinal); }
            catch (IOException) { return false; }
            catch (UnauthorizedAccessException) { return false; }
        });

    private int ExitCode(Process p, TimeSpan limit)
    {
        if (!p.WaitForExit(limit))
        {
            var threads = Threads(p.Id);
            p.Kill(entireProcessTree: true);
            string log = File.Exists(Path.Combine(Data, "logs", "quorvel.log")) ? Log : "(no log)";
            Assert.Fail($"the app did not end within {limit.TotalSeconds} s; threads: {threads}\n{string.Join('\n', log.Split('\n').TakeLast(40))}");
        }
        return p.ExitCode;
    }

    /// <summary>The names and states of a process's threads, to tell a stuck loop from a thread that keeps the process alive.</summary>
    private static string Threads(int pid)
    {
        try
        {
            return string.Join(", ", Directory.GetDirectories($"/proc/{pid}/task").Select(t =>
            {
                var stat = File.ReadAllText(Path.Combine(t, "stat"));
                return File.ReadAllText(Path.Combine(t, "comm")).Trim() + ":" + stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[0];
            }));
        }
        catch (IOException) { return "(gone)"; }
        catch (UnauthorizedAccessException) { return "(unreadable)"; }
    }

    private static void Signal(Process p, string signal) => Process.Start("kill", ["-" + signal, p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();

    [VideoFact]
    public void After_a_kill_during_a_recording_the_next_launch_finds_no_partial_file_and_no_temporary_folder()
    {
        using var p = StartDancing();
        p.Kill();
        p.WaitForExit();
        // What a killed process leaves: nothing of its own ends the recording.
        Assert.NotEmpty(Parts());
        Assert.NotEmpty(TempFolders());

        var script = Path.Combine(_root, "again.txt");
        File.WriteAllText(script, "expect-scene 0_Splash 30\nquit 0\n");
        using var again = Start("--window", "360x640", "--script", script);
        Assert.Equal(0, ExitCode(again, TimeSpan.FromSeconds(90)));

        Assert.Empty(Parts());
        Assert.Empty(TempFolders());
        Assert.Contains("removed 1 unfinished recording(s), 1 temporary folder(s)", Log, StringComparison.Ordinal);
    }

    [VideoFact]
    public void After_a_kill_during_a_recording_the_encoder_ends_within_a_second_and_the_next_launch_clears_its_file()
    {
        using var p = StartDancing();
        Assert.Equal(1, RecorderChildren());
        p.Kill();
        p.WaitForExit();
        var clock = Stopwatch.StartNew();
        while (RecorderChildren() > 0 && clock.Elapsed < TimeSpan.FromSeconds(1)) Thread.Sleep(20);
        int afterASecond = RecorderChildren();
        while (RecorderChildren() > 0 && clock.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(50);
        _output.WriteLine($"the encoder lasted {clock.ElapsedMilliseconds} ms after the app");
        Assert.Equal(0, afterASecond);
        // Ended by the app's death, not by finishing: it never wrote the file's index.
        var part = Assert.Single(Parts());
        Assert.DoesNotContain("moov", TopLevelBoxes(part));

        var script = Path.Combine(_root, "again.txt");
        File.WriteAllText(script, "expect-scene 0_Splash 30\nquit 0\n");
        using var again = Start("--window", "360x640", "--script", script);
        Assert.Equal(0, ExitCode(again, TimeSpan.FromSeconds(90)));
        Assert.Empty(Parts());
    }

    [VideoFact]
    public void Sigterm_during_save_in_hd_ends_the_hd_export_leaving_no_file_and_no_encoder()
    {
        var script = Path.Combine(_root, "hd.txt");
        // Dance number 0 stops the recording after 10 s (and dances dance 1).
        File.WriteAllText(script, "expect-scene 0_Splash 30\nset-int baile 0\nload 1-EEUU\nclick SaveHdButton 90\nwait 300\n");
        using var p = Start("--window", "360x640", "--script", script);
        string[] HdFiles() => Directory.Exists(Recordings) ? Directory.GetFiles(Recordings, "dance-hd*") : [];
        var clock = Stopwatch.StartNew();
        while (HdFiles().Length == 0)
        {
            if (p.HasExited) Assert.Fail($"the app ended early with {p.ExitCode}: {p.StandardError.ReadToEnd()}");
            if (clock.Elapsed > TimeSpan.FromSeconds(120)) { p.Kill(); Assert.Fail("no HD export started\n" + Log); }
            Thread.Sleep(100);
        }
        Thread.Sleep(1000);
        Signal(p, "TERM");
        int code = ExitCode(p, TimeSpan.FromSeconds(60));

        var log = Log;
        Assert.True(code == 0, $"exit {code}\n{log}");
        Assert.Contains("Shutdown: the HD export stopped", log, StringComparison.Ordinal);
        Assert.Empty(HdFiles());
        Assert.Equal(0, RecorderChildren());
        Assert.Empty(Directory.GetDirectories(Temp, "quorvel-hd-*"));
    }

    /// <summary>The types of an MP4 file's top-level boxes, as far as they can be read.</summary>
    private static List<string> TopLevelBoxes(string path)
    {
        var types = new List<string>();
        using var f = File.OpenRead(path);
        var head = new byte[16];
        long at = 0;
        while (at + 8 <= f.Length)
        {
            f.Position = at;
            f.ReadExactly(head, 0, 8);
            long size = (long)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(head);
            types.Add(System.Text.Encoding.ASCII.GetString(head, 4, 4));
            if (size == 1 && at + 16 <= f.Length)
            {
                f.ReadExactly(head, 8, 8);
                size = (long)System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(head.AsSpan(8));
            }
            if (size < 8) break;
            at += size;
        }
        return types;
    }

    public static TheoryData<string> PoliteEnds => ["SIGTERM", "SIGINT", "Ctrl+Q", "windowclose"];

    [XdotoolVideoTheory]
    [MemberData(nameof(PoliteEnds))]
    public void Every_polite_end_during_a_recording_stops_the_recorder_and_the_server_and_exits_with_0(string how)
    {
        using var p = StartDancing();
        switch (how)
        {
            case "SIGTERM": Signal(p, "TERM"); break;
            case "SIGINT": Signal(p, "INT"); break;
            case "Ctrl+Q": Xdotool.Run("key", "--window", Xdotool.WindowOf(p.Id), "ctrl+q"); break;
            // Another program destroys the window: drawing into it fails with an X error (BadDrawable).
            case "windowclose": Xdotool.Run("windowclose", Xdotool.WindowOf(p.Id)); break;
        }

        int code = ExitCode(p, TimeSpan.FromSeconds(60));

        var log = Log;
        Assert.True(code == 0, $"exit {code}\n{p.StandardError.ReadToEnd()}\n{log}");
        Assert.Contains("Shutdown: " + (how == "windowclose" ? "the window was closed" : how), log, StringComparison.Ordinal);
        Assert.Contains("Shutdown: the dance recording stopped", log, StringComparison.Ordinal);
        Assert.Contains("Shutdown: the web browser stopped", log, StringComparison.Ordinal);
        Assert.Contains("Shutdown: the built-in ad server stopped", log, StringComparison.Ordinal);
        Assert.Empty(Parts());
        Assert.Empty(TempFolders());
        Assert.Equal(0, RecorderChildren());
    }
}
