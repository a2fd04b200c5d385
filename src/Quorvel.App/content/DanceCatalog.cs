using Quorvel.App.Content.Dances;
using Quorvel.App.Content.Stages;

namespace Quorvel.App.Content;

/// <summary>The ten dances, one row each: the one place a dance's number, scene, country, stage, choreography, track and recording times are read from.</summary>
public static class DanceCatalog
{
    public static IReadOnlyList<DanceInfo> All { get; } =
    [
        new(1, "1-EEUU", ("United States", "Estados Unidos"), () => new Stage01UnitedStates(), Dance01Disco.Build, 1, 30.5f, 40f),
        new(2, "2-Espanya", ("Spain", "España"), () => new Stage02Spain(), Dance02Flamenco.Build, 2, 27.5f, 33f),
        new(3, "3-Brasil", ("Brazil", "Brasil"), () => new Stage03Brazil(), Dance03Samba.Build, 3, 30.5f, 38f),
        new(4, "4-India", ("India", "India"), () => new Stage04India(), Dance04Bhangra.Build, 4, 31.5f, 40f),
        new(5, "5-Japon", ("Japan", "Japón"), () => new Stage05Japan(), Dance05ParaPara.Build, 5, 29.5f, 40f),
        new(6, "6-China", ("China", "China"), () => new Stage06China(), Dance06FanDance.Build, 6, 29.5f, 39f),
        new(7, "7-Alemania", ("Germany", "Alemania"), () => new Stage07Germany(), Dance07Schuhplattler.Build, 7, 31.5f, 33f),
        new(8, "8-Canada", ("Canada", "Canadá"), () => new Stage08Canada(), Dance08LineDance.Build, 8, 25.5f, 40.5f),
        new(9, "9-Rusia", ("Russia", "Rusia"), () => new Stage09Russia(), Dance09Prisyadka.Build, 9, 34f, 36f),
        new(10, "10-Sudafrica", ("South Africa", "Sudáfrica"), () => new Stage10SouthAfrica(), Dance10Gumboot.Build, 10, 29.5f, 47f),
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
