/*
 * Checks how AppSettingsFile.Merge combines config.json in the data folder with the settings from
 * the command line. xUnit makes a new instance for each case, so each gets a fresh temporary
 * folder, which Dispose removes. The tests write the file, call the Merge helper, then look at the
 * merged settings and the report text.
 */
using Quorvel.App.Hosting;

namespace Quorvel.App.Tests.Hosting;

public sealed class AppSettingsFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quorvel-config-").FullName;
    private string FilePath => Path.Combine(_dir, "config.json");

    public void Dispose() => Directory.Delete(_dir, true);

    private (AppSettings Merged, string Report) Merge(AppSettings? cli = null)
    {
        var report = new StringWriter();
        var merged = AppSettingsFile.Merge(cli ?? new AppSettings { DataDir = _dir }, report);
        return (merged, report.ToString());
    }

    [Theory]
    [InlineData("[1,2]")]
    [InlineData("\"http://x\"")]
    [InlineData("null")]
    [InlineData("{ \"adServer\": ")]
    [InlineData("")]
    [InlineData("big")]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    public async Task A_bad_config_file_is_reported_in_one_line_and_ignored(string content)
    {
        // The pattern joins both names before && applies, so outside Linux these two cases return
        // early and pass unchecked.
        if (content is "fifo" or "/dev/zero" && !OperatingSystem.IsLinux()) return;
        switch (content)
        {
            // The value alone is MaxBytes long, so the 16 characters of JSON around it push the
            // file over the limit.
            case "big": File.WriteAllText(FilePath, "{\"adServer\": \"" + new string('a', (int)AppSettingsFile.MaxBytes) + "\"}"); break;
            case "fifo": System.Diagnostics.Process.Start("mkfifo", FilePath).WaitForExit(); break;
            case "/dev/zero": File.CreateSymbolicLink(FilePath, "/dev/zero"); break;
            default: File.WriteAllText(FilePath, content); break;
        }
        var cli = new AppSettings { DataDir = _dir, WebHost = "https://web.test" };

        // Opening a pipe with no writer blocks and /dev/zero never ends, so the time limit turns a
        // hang into a failure.
        var (merged, report) = await Task.Run(() => Merge(cli)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(cli, merged);
        Assert.StartsWith("Ignoring " + FilePath + ": ", report, StringComparison.Ordinal);
        Assert.Single(report.TrimEnd().Split('\n'));
    }

    [Fact]
    public void A_good_file_fills_what_the_command_line_left_out_and_skips_values_of_the_wrong_type()
    {
        // The encoder adds no byte order mark, so the file starts with just the one in the text.
        File.WriteAllText(FilePath, "\uFEFF{\"adServer\": \"https://ads.test\", \"webHost\": \"https://file.test\", \"ffmpeg\": 5}",
            new System.Text.UTF8Encoding(false));

        var (merged, report) = Merge(new AppSettings { DataDir = _dir, WebHost = "https://cli.test" });

        Assert.Equal("", report);
        Assert.Equal("https://ads.test", merged.AdServer);
        Assert.Equal("https://cli.test", merged.WebHost);
        Assert.Null(merged.FfmpegPath);
    }
}
