namespace Quorvel.App.Content.Stages;

/// <summary>The ten stages by dance number.</summary>
public static class StageCatalog
{
    /// <summary>The stage of dance <paramref name="dance"/>; any number outside 2 to 10 means dance 1.</summary>
    public static DanceStage For(int dance) => dance switch
    {
        2 => new Stage02Spain(),
        3 => new Stage03Brazil(),
        4 => new Stage04India(),
        5 => new Stage05Japan(),
        6 => new Stage06China(),
        7 => new Stage07Germany(),
        8 => new Stage08Canada(),
        9 => new Stage09Russia(),
        10 => new Stage10SouthAfrica(),
        _ => new Stage01UnitedStates(),
    };
}
