using Quorvel.App.Content.Dances;
using Quorvel.App.Content.Stages;
using static Quorvel.App.Content.Dances.CameraMove;

namespace Quorvel.App.Content;

/// <summary>The ten dances, one row each: the one place a dance's number, scene, country, stage, choreography, track and recording times are read from.</summary>
public static class DanceCatalog
{
    public static IReadOnlyList<DanceInfo> All { get; } =
    [
        new(1, "1-EEUU", ("United States", "Estados Unidos"), () => new Stage01UnitedStates(), Dance01Disco.Build, 1, 30.5f, 40f,
            // United States, 120 bpm (15 bars): disco.
            [Wide(0), PushIn(2, 8), Orbit(3, -25, 25), Wide(6, 10, 14), PushIn(7, -8), Crane(9, 3, 18, ShotKind.Medium), PushIn(11, 6), Medium(12, -12)],
            new FaceMood(0.85f, Surprise: false, FaceEnding.Wink)), // beaming, and a wink to end
        new(2, "2-Espanya", ("Spain", "España"), () => new Stage02Spain(), Dance02Flamenco.Build, 2, 27.5f, 33f,
            // Spain, 96 bpm (11 bars recorded): slow, close and warm.
            [Wide(0), PushIn(1, -10), Orbit(3, -25, 20), PushIn(5, 8), Wide(7, 12, 8), Crane(8, 2, 16, ShotKind.Medium)],
            new FaceMood(0.3f, Surprise: false, FaceEnding.Smile)), // proud: a small smile that breaks wide at the end
        new(3, "3-Brasil", ("Brazil", "Brasil"), () => new Stage03Brazil(), Dance03Samba.Build, 3, 30.5f, 38f,
            // Brazil, 100 bpm (12 bars): carnival sweeps.
            [Wide(0), PushIn(1, -6), Orbit(3, 25, -20), Wide(5, -10, 10), PushIn(6, 8), Crane(7, 18, 3, ShotKind.Medium), PushIn(9, -8), Medium(10, 15)],
            new FaceMood(0.95f, Surprise: true, FaceEnding.Wink)), // the broadest grin, surprised by the arms thrown up, a wink to end
        new(4, "4-India", ("India", "India"), () => new Stage04India(), Dance04Bhangra.Build, 4, 31.5f, 40f,
            // India, 96 bpm (12 bars).
            [Wide(0, 0, 10), PushIn(1), Orbit(3, -20, 25), Wide(5, 10, 8), PushIn(6, -8), Crane(7, 4, 20, ShotKind.Medium), PushIn(9, 6), Medium(10, -12)],
            new FaceMood(0.85f, Surprise: true, FaceEnding.Smile)), // beaming, surprised on the hops and the arms thrown up
        new(5, "5-Japon", ("Japan", "Japón"), () => new Stage05Japan(), Dance05ParaPara.Build, 5, 29.5f, 40f,
            // Japan, 150 bpm (18 bars): quick changes on the bar.
            [Wide(0), PushIn(2, 8), Medium(4, -18), Orbit(5, -20, 20), Wide(8, 10), PushIn(9, -8), Crane(11, 3, 16, ShotKind.Medium), PushIn(13), Medium(15, 12)],
            new FaceMood(0.6f, Surprise: true, FaceEnding.Wink)), // bright, surprised on each arms-up, a wink to end
        new(6, "6-China", ("China", "China"), () => new Stage06China(), Dance06FanDance.Build, 6, 29.5f, 39f,
            // China, 80 bpm (10 bars): long, slow orbits.
            [Wide(0, 0, 8), PushIn(1), Orbit(3, -22, 22), Wide(5, 0, 12), PushIn(6, 6), Crane(7, 5, 20, ShotKind.Medium)],
            new FaceMood(0.35f, Surprise: false, FaceEnding.Smile)), // serene: a gentle smile
        new(7, "7-Alemania", ("Germany", "Alemania"), () => new Stage07Germany(), Dance07Schuhplattler.Build, 7, 31.5f, 33f,
            // Germany, 120 bpm in two-beat bars (camera bars are four beats: 15 recorded).
            [Wide(0), PushIn(2, -8), Medium(3, 15), Orbit(5, -20, 18), Wide(7, -15, 10), PushIn(8, 6), Crane(10, 3, 18, ShotKind.Medium), PushIn(12)],
            new FaceMood(0.55f, Surprise: true, FaceEnding.Wink)), // cheeky, surprised on the hops, a wink to end
        new(8, "8-Canada", ("Canada", "Canadá"), () => new Stage08Canada(), Dance08LineDance.Build, 8, 25.5f, 40.5f,
            // Canada, 128 bpm (13 bars): a line dance seen from the side and the front.
            [Wide(0), PushIn(2, -10), Orbit(3, 20, -20), Wide(6, 0, 10), PushIn(7, 8), Crane(9, 3, 18, ShotKind.Medium), PushIn(10, -6), Medium(11, 14)],
            new FaceMood(0.6f, Surprise: false, FaceEnding.Wink)), // easy-going, a cowboy's wink to end
        new(9, "9-Rusia", ("Russia", "Rusia"), () => new Stage09Russia(), Dance09Prisyadka.Build, 9, 34f, 36f,
            // Russia, 144 bpm (20 bars): low and high for the squats.
            [Wide(0, 0, 2), PushIn(2, 8), Crane(4, 2, 18, ShotKind.Medium), Wide(6, 0, 12), Orbit(8, 25, -25), PushIn(11, -4), Medium(13, -12), Wide(15, 0, 8), PushIn(17, 6)],
            new FaceMood(0.7f, Surprise: true, FaceEnding.Smile)), // bold, surprised on the high jumps, a broad smile to end
        new(10, "10-Sudafrica", ("South Africa", "Sudáfrica"), () => new Stage10SouthAfrica(), Dance10Gumboot.Build, 10, 29.5f, 47f,
            // South Africa, 120 bpm (14 bars).
            [Wide(0), PushIn(2, -6), Orbit(3, -22, 22), Wide(6, 12, 8), PushIn(7, 6), Crane(9, 4, 18, ShotKind.Medium), PushIn(11), Medium(12, -10)],
            new FaceMood(0.8f, Surprise: true, FaceEnding.Smile)), // beaming, surprised by the arms thrown up
    ];

    public const int Count = 10;

    /// <summary>The scene names of dances 1 to 10, in order.</summary>
    public static IReadOnlyList<string> Scenes { get; } = All.Select(d => d.Scene).ToArray();

    /// <summary>Dance <paramref name="number"/>; any number outside 2 to 10 means dance 1.</summary>
    public static DanceInfo For(int number) => number is >= 2 and <= Count ? All[number - 1] : All[0];

    /// <summary>The scene of dance <paramref name="number"/>; any number outside 2 to 10 means dance 1.</summary>
    public static string Scene(int number) => For(number).Scene;

    /// <summary>The dance number of a dance scene's name, or 0 when it is not one.</summary>
    public static int NumberOf(string sceneName)
    {
        foreach (var d in All)
            if (d.Scene == sceneName) return d.Number;
        return 0;
    }

    /// <summary>Seconds from a dance scene's start to the recording's stop and to its check; a number that is no dance has a short fallback of its own.</summary>
    public static (float Stop, float Check) RecordingTimes(int number) =>
        number is >= 1 and <= Count ? (All[number - 1].RecordingStop, All[number - 1].RecordingCheck) : (10f, 12f);
}
