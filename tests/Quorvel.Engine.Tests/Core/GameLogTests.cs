using System.Text;
using Microsoft.Extensions.Logging;
using Quorvel.Engine.Core;

namespace Quorvel.Engine.Tests.Core;

public sealed class GameLogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("qlog-").FullName;
    private string FilePath => Path.Combine(_dir, "logs", "quorvel.log");

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_giant_line_is_cut_to_two_kilobytes_saying_how_much_was_left_out_and_stays_one_line()
    {
        using (var log = new GameLog(FilePath, console: false))
        {
            log.Info("CallFromJS[" + new string('x', 8 * 1024 * 1024) + "]");
            log.Info("garbage: \u001b[2J\r\nINFO  forged line\u0000 é 😀");
            log.Info("after");
        }
        var lines = File.ReadAllLines(FilePath);
        Assert.Equal(3, lines.Length);
        Assert.InRange(Encoding.UTF8.GetByteCount(lines[0]), 2048, 2048 + 100);
        Assert.EndsWith("… (" + (8 * 1024 * 1024 + 12 - 2048) + " more bytes)", lines[0]);
        Assert.EndsWith(@"garbage: \u001b[2J\r\nINFO  forged line\u0000 é 😀", lines[1]);
        Assert.EndsWith("after", lines[2]);
    }

    [Fact]
    public void A_flood_of_lines_keeps_memory_and_files_bounded_and_rotates_while_running()
    {
        const long maxFile = 64 * 1024;
        using var log = new GameLog(FilePath, console: false, maxFileBytes: maxFile, fileCount: 3);
        var big = new string('y', 100_000);
        for (int i = 0; i < 2000; i++) log.Info(i + " " + big);
        log.Info("last line");

        long kept = log.Recent.Sum(l => (long)l.Text.Length);
        Assert.InRange(kept, 1, GameLog.MaxRecentChars);
        Assert.Equal("last line", log.Recent[^1].Text);

        var files = Directory.GetFiles(Path.GetDirectoryName(FilePath)!).Select(f => Path.GetFileName(f)!).Order().ToArray();
        Assert.Equal(new[] { "quorvel.log", "quorvel.log.1", "quorvel.log.2" }, files);
        foreach (var f in Directory.GetFiles(Path.GetDirectoryName(FilePath)!))
            Assert.InRange(new FileInfo(f).Length, 1, maxFile);
        Assert.EndsWith("last line", File.ReadAllLines(FilePath)[^1]);
    }

    [Fact]
    public void Outside_text_is_quoted_short_and_escaped()
    {
        var answer = "<html>\n" + new string('z', 5000);
        var quoted = LogText.Outside(answer);
        Assert.StartsWith(@"<html>\n", quoted);
        Assert.Contains("… (", quoted);
        Assert.True(quoted.Length < 260, quoted.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal("plain", LogText.Outside("plain"));
    }

    [Fact]
    public void Lines_carry_their_level_and_category_and_their_text_as_it_stands()
    {
        using (var log = new GameLog(FilePath, console: false))
        {
            log.Info("aaa PubliController-1: Start() {0} {name}");
            log.Debug("cache hit for track 3");
            log.Warning("the disk is nearly full");
            log.Error("could not save");
            log.Factory.CreateLogger("Microsoft.AspNetCore.Server.Kestrel").LogWarning("Overriding address {Address}", "http://127.0.0.1:1");

            Assert.Equal(
                [LogLevel.Information, LogLevel.Debug, LogLevel.Warning, LogLevel.Error, LogLevel.Warning],
                log.Recent.Select(l => l.Level));
            Assert.Equal([false, false, false, true, false], log.Recent.Select(l => l.IsError));
        }
        var lines = File.ReadAllLines(FilePath).Select(l => l[24..]).ToArray();
        Assert.Equal(
        [
            "INFO  aaa PubliController-1: Start() {0} {name}",
            "DEBUG cache hit for track 3",
            "WARN  Warning: the disk is nearly full",
            "ERROR could not save",
            "WARN  Warning: Microsoft.AspNetCore.Server.Kestrel: Overriding address http://127.0.0.1:1",
        ], lines);
    }

    [Fact]
    public void Another_host_that_disposes_its_logging_leaves_the_log_open()
    {
        using var log = new GameLog(FilePath, console: false);
        using (var host = LoggerFactory.Create(b => b.AddProvider(log.Provider)))
            host.CreateLogger("Quorvel.AdServer").LogError("database gone");
        log.Info("still here");
        Assert.EndsWith("ERROR Quorvel.AdServer: database gone", File.ReadAllLines(FilePath)[0], StringComparison.Ordinal);
        Assert.EndsWith("INFO  still here", File.ReadAllLines(FilePath)[1], StringComparison.Ordinal);
    }
}
