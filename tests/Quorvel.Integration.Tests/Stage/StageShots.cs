using Quorvel.Engine.Hosting;
using Quorvel.Integration.Tests.Window;

namespace Quorvel.Integration.Tests.Stage;

/// <summary>
/// Pictures of the ten stages for people to look at, written only when QUORVEL_STAGE_SHOTS names a folder:
/// every stage with two dancers, and two stages with one, a portrait face on every head.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StageShots(WindowFixture fx)
{
    private static string? Folder => Environment.GetEnvironmentVariable("QUORVEL_STAGE_SHOTS");

    [WindowFact]
    public void Writes_a_screenshot_of_every_stage()
    {
        if (Folder is not { } folder) return;
        Directory.CreateDirectory(folder);
        // The portraits as files too, for --face1 / --face2 runs of the app.
        File.WriteAllBytes(Path.Combine(folder, "face1.png"), TestFaces.Portrait(1).EncodeToPng());
        File.WriteAllBytes(Path.Combine(folder, "face2.png"), TestFaces.Portrait(2).EncodeToPng());
        var only = Environment.GetEnvironmentVariable("QUORVEL_STAGE_ONLY");
        float seconds = float.TryParse(Environment.GetEnvironmentVariable("QUORVEL_STAGE_AT"), System.Globalization.CultureInfo.InvariantCulture, out var at) ? at : 2f;
        var shots = new List<(int Dance, int Dancers, int Kind1, int Kind2, string Name)>();
        for (int d = 1; d <= 10; d++) shots.Add((d, 2, d % 2 == 0 ? 2 : 1, d % 2 == 0 ? 1 : 2, $"stage{d:00}-two"));
        shots.Add((2, 1, 2, 1, "stage02-one-girl"));
        shots.Add((9, 1, 1, 1, "stage09-one-boy"));
        foreach (var (dance, dancers, k1, k2, name) in shots)
        {
            if (only is not null && !only.Split(',').Contains(name)) continue;
            using var game = DanceScenes.Open(fx, dance, dancers, k1, k2, TestFaces.Portrait(1), TestFaces.Portrait(2));
            int frames = (int)(seconds * 60);
            for (int i = 0; i < frames; i++) game.Step(1f / 60f);
            var path = Path.Combine(folder, name + ".png");
            EndOfFrameProbe.Run(game, _ => fx.Host.SaveScreenshot(path));
        }
    }
}
