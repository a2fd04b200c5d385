namespace Quorvel.App.Content.Dances;

/// <summary>Starting points the dances build their poses from.</summary>
public static class Moves
{
    /// <summary>Standing easy: arms hanging a little out from the body, elbows soft.</summary>
    public static Pose Stand() => new Pose().Arms(9, 4, 0, 12).Knees(3);

    /// <summary>Hands together in front of the chest.</summary>
    public static Pose Clap(Pose p) => p.Arms(22, 62, -10, 82, 10);

    /// <summary>Hands on the hips, elbows out.</summary>
    public static Pose HandsOnHips(Pose p) => p.Arms(48, -12, -70, 105, 20);

    /// <summary>One hand on the hip.</summary>
    public static Pose HandOnHip(Pose p, Side side) => p.Arm(side, 48, -12, -70, 105, 20);

    /// <summary>Arms straight up in a V.</summary>
    public static Pose ArmsUp(Pose p, float spread = 160) => p.Arms(spread, 10, 0, 8);

    /// <summary>The other side.</summary>
    public static Side Other(Side s) => s == Side.Left ? Side.Right : Side.Left;
}
