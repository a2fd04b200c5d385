namespace Quorvel.App.Names;

/// <summary>The names the scene loader is given.</summary>
public static class SceneNames
{
    /// <summary>The launch scene; no handler opens it by name.</summary>
    public const string Launch = "Launch";
    public const string Splash = "0_Splash";
    public const string FaceScene = "0_PonerCaras";
    public const string DanceChoice = "0_2_ElegirEscena";
    public const string Menu = "Menu";
    public const string MainScene = "MainScene";

    /// <summary>Dance scenes 1 to 10.</summary>
    public static readonly string[] Dances =
    [
        "1-EEUU", "2-Espanya", "3-Brasil", "4-India", "5-Japon",
        "6-China", "7-Alemania", "8-Canada", "9-Rusia", "10-Sudafrica",
    ];

    /// <summary>The scene of dance <paramref name="n"/>; any number outside 2 to 10 means dance 1.</summary>
    public static string Dance(int n) => n is >= 2 and <= 10 ? Dances[n - 1] : Dances[0];

    /// <summary>The dance number of a dance scene's name, or 0 when it is not one.</summary>
    public static int DanceNumber(string sceneName) => Array.IndexOf(Dances, sceneName) + 1;
}
