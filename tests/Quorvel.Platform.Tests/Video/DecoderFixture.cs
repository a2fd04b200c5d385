namespace Quorvel.Platform.Tests.Video;

/// <summary>
/// Small files made once with ffmpeg's own generators: 2 s at 320 × 240 and 30 fps, red top half,
/// blue bottom half, a white 40 × 40 square at the top left from second 1 on; one with a mono
/// 440 Hz tone at 44.1 kHz, one without sound.
/// </summary>
public sealed class DecoderFixture : IAsyncLifetime
{
    private const string Picture = "drawbox=x=0:y=120:w=320:h=120:color=blue:t=fill,drawbox=x=0:y=0:w=40:h=40:color=white:t=fill:enable='gte(t,1)'";

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "quorvel-decoder-tests", Guid.NewGuid().ToString("N"));

    public string WithSound => Path.Combine(Folder, "with sound.mp4");

    public string Silent => Path.Combine(Folder, "silent.mp4");

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Folder);
        await Make(WithSound, "-f", "lavfi", "-i", "color=c=red:s=320x240:r=30:d=2", "-f", "lavfi", "-i", "sine=frequency=440:sample_rate=44100:duration=2",
            "-vf", Picture, "-c:v", "libx264", "-pix_fmt", "yuv420p", "-c:a", "aac", "-shortest");
        await Make(Silent, "-f", "lavfi", "-i", "color=c=red:s=320x240:r=30:d=2", "-vf", Picture, "-c:v", "libx264", "-pix_fmt", "yuv420p");
    }

    public Task DisposeAsync()
    {
        Directory.Delete(Folder, recursive: true);
        return Task.CompletedTask;
    }

    private static async Task Make(string path, params string[] arguments)
    {
        var (code, _, errors) = await MediaTool.RunAsync("ffmpeg", ["-hide_banner", "-loglevel", "error", "-y", .. arguments, path]);
        Assert.True(code == 0, errors);
    }
}
