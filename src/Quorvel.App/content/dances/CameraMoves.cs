using static Quorvel.App.Content.Dances.CameraMove;

namespace Quorvel.App.Content.Dances;

/// <summary>
/// The camera moves of each dance, bar by bar, on top of the camera's following of the dancers; every
/// dance ends on a close-up of the faces from the front (<see cref="Ending"/>).
/// </summary>
public static class CameraMoves
{
    /// <summary>The close-up every recording ends on, over its last seconds.</summary>
    public static readonly CameraMove Ending = PushIn(0, 0, 2);

    /// <summary>Seconds before the recording's stop that the closing close-up begins.</summary>
    public const double EndingSeconds = 3.0;

    /// <summary>The moves of <paramref name="dance"/>; any number outside 2 to 10 means dance 1.</summary>
    public static IReadOnlyList<CameraMove> For(int dance) => dance switch
    {
        // Spain, 96 bpm (11 bars recorded): slow, close and warm.
        2 => [Wide(0), PushIn(2, -10), Orbit(3, -25, 20), PushIn(5, 8), Wide(7, 12, 8), Crane(8, 2, 16, ShotKind.Medium)],
        // Brazil, 100 bpm (12 bars): carnival sweeps.
        3 => [Wide(0), PushIn(2, -6), Orbit(3, 25, -20), Wide(5, -10, 10), PushIn(6, 8), Crane(7, 18, 3, ShotKind.Medium), PushIn(9, -8), Medium(10, 15)],
        // India, 96 bpm (12 bars).
        4 => [Wide(0, 0, 10), PushIn(2), Orbit(3, -20, 25), Wide(5, 10, 8), PushIn(6, -8), Crane(7, 4, 20, ShotKind.Medium), PushIn(9, 6), Medium(10, -12)],
        // Japan, 150 bpm (18 bars): quick changes on the bar.
        5 => [Wide(0), PushIn(2, 8), Medium(4, -18), Orbit(5, -20, 20), Wide(8, 10), PushIn(9, -8), Crane(11, 3, 16, ShotKind.Medium), PushIn(13), Medium(15, 12)],
        // China, 80 bpm (10 bars): long, slow orbits.
        6 => [Wide(0, 0, 8), PushIn(2), Orbit(3, -22, 22), Wide(5, 0, 12), PushIn(6, 6), Crane(7, 5, 20, ShotKind.Medium)],
        // Germany.
        7 => [Wide(0), PushIn(2, -8), Medium(3, 15), Orbit(5, -20, 18), Wide(7, -15, 10), PushIn(8, 6), Crane(10, 3, 18, ShotKind.Medium), PushIn(12)],
        // Canada, 128 bpm (13 bars): a line dance seen from the side and the front.
        8 => [Wide(0), PushIn(2, -10), Orbit(3, 20, -20), Wide(6, 0, 10), PushIn(7, 8), Crane(8, 3, 18, ShotKind.Medium), PushIn(10, -6), Medium(11, 14)],
        // Russia, 144 bpm (20 bars): low and high for the squats.
        9 => [Wide(0, 0, 2), PushIn(2, 8), Crane(4, 2, 18, ShotKind.Medium), Wide(6, 0, 12), Orbit(8, 25, -25), PushIn(11, -4), Medium(13, -12), Wide(15, 0, 8), PushIn(17, 6)],
        // South Africa, 120 bpm (14 bars).
        10 => [Wide(0), PushIn(2, -6), Orbit(3, -22, 22), Wide(6, 12, 8), PushIn(7, 6), Crane(9, 4, 18, ShotKind.Medium), PushIn(11), Medium(12, -10)],
        // United States, 120 bpm (15 bars): disco.
        _ => [Wide(0), PushIn(2, 8), Orbit(3, -25, 25), Wide(6, 10, 14), PushIn(7, -8), Crane(9, 3, 18, ShotKind.Medium), PushIn(11, 6), Medium(12, -12)],
    };
}
