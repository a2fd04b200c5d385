using Quorvel.App.Widgets;

namespace Quorvel.App.Content.Ui;

/// <summary>The country of each dance, in English and Spanish, in the order of the dance numbers.</summary>
public static class DanceCountries
{
    private static readonly (string English, string Spanish)[] Names =
    [
        ("United States", "Estados Unidos"),
        ("Spain", "España"),
        ("Brazil", "Brasil"),
        ("India", "India"),
        ("Japan", "Japón"),
        ("China", "China"),
        ("Germany", "Alemania"),
        ("Canada", "Canadá"),
        ("Russia", "Rusia"),
        ("South Africa", "Sudáfrica"),
    ];

    public const int Count = 10;

    /// <summary>The country of dance 1 to 10; any other number is dance 1's.</summary>
    public static string Name(int dance, bool spanish)
    {
        var n = dance is >= 1 and <= Count ? Names[dance - 1] : Names[0];
        return spanish ? n.Spanish : n.English;
    }
}
