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
    /// <summary>The square-frame face screen, opened from "Menu".</summary>
    public const string QuickFace = "0_CaraRapida";
}
