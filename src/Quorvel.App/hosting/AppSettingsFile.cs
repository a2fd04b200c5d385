using System.Text.Json;

namespace Quorvel.App.Hosting;

/// <summary>Optional "config.json" in the data folder: values the command line did not give.</summary>
public static class AppSettingsFile
{
    public static AppSettings Merge(AppSettings cli)
    {
        var path = Path.Combine(cli.DataDir, "config.json");
        if (!File.Exists(path)) return cli;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var r = doc.RootElement;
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
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Ignoring {path}: {e.Message}");
            return cli;
        }
    }
}
