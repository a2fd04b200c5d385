using System.Text.Json;
using Quorvel.Engine.IO;

namespace Quorvel.App.Hosting;

/// <summary>Optional "config.json" in the config folder: values the command line did not give.</summary>
public static class AppSettingsFile
{
    public const string FileName = "config.json";

    /// <summary>Largest config file read; it holds a handful of addresses and paths.</summary>
    public const long MaxBytes = 64 * 1024;

    /// <summary>The command line's settings with the file's values filled in; a bad file is reported in one line and ignored.</summary>
    public static AppSettings Merge(AppSettings cli, TextWriter? report = null)
    {
        ArgumentNullException.ThrowIfNull(cli);
        var path = Path.Combine(cli.Places.Config, FileName);
        if (!Path.Exists(path)) return cli;
        try
        {
            var bytes = RegularFile.ReadAllBytes(path, MaxBytes);
            using var doc = JsonDocument.Parse(bytes.AsMemory(bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0));
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object) throw new JsonException("the file holds " + r.ValueKind.ToString().ToLowerInvariant() + ", not an object");
            string? S(string name) => r.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
            return cli with
            {
                AdServer = cli.AdServer ?? S("adServer"),
                AnalyticsServer = cli.AnalyticsServer ?? S("analyticsServer"),
                WebHost = cli.WebHost ?? S("webHost"),
                FfmpegPath = cli.FfmpegPath ?? S("ffmpeg"),
                ChromiumPath = cli.ChromiumPath ?? S("chromium"),
                FaceCascades = cli.FaceCascades ?? S("faceCascades"),
                StoreWebHost = S("storeWebHost") ?? cli.StoreWebHost,
            };
        }
        catch (Exception e)
        {
            // Nothing in the file is needed to start: a bad one costs its values, never the launch.
            (report ?? Console.Error).WriteLine($"Ignoring {path}: {OneLine(e.Message)}");
            return cli;
        }
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
