namespace Quorvel.App.Content.Dances;

/// <summary>Prisyadka: squat kicks with folded arms, leaps with open arms, proud heel stamps and side heel kicks.</summary>
public static class Dance09Prisyadka
{
    public static Choreography Build(int beats) =>
        Choreographies.Sequence("prisyadka", beats, SquatKicks(), Leaps(), Stamps(), SideHeels());

    private static Pose Folded(Pose p) => p.Arms(80, 85, 0, 140, 0).Torso(-4);

    /// <summary>Down in a deep squat, arms folded, one leg kicking straight out on every beat.</summary>
    private static Choreography SquatKicks()
    {
        var c = new Choreography("prisyadka-kicks");
        c.Key(Folded(Moves.Stand()).Knees(70), 1, 0.6f);
        for (int i = 0; i < 14; i++)
        {
            var kick = i % 2 == 0 ? Side.Right : Side.Left;
            var p = Folded(Moves.Stand()).Bend(Moves.Other(kick), 72).Leg(kick, 66, 26, 0, 30).Head(-6);
            c.Key(p, 1, 1);
        }
        c.Key(Folded(Moves.Stand()).Knees(20), 1, 0.6f);
        return c;
    }

    /// <summary>A leap with arms flung wide and legs apart, landing bent, three times, then a hold.</summary>
    private static Choreography Leaps()
    {
        var c = new Choreography("prisyadka-leaps");
        for (int i = 0; i < 3; i++)
        {
            var air = Moves.Stand().Arms(120, 10, 0, 5).Leg(Side.Left, 30, 24, 10, 30).Leg(Side.Right, 30, 24, 10, 30).Hop(0.22f).Torso(-10).Head(-14);
            var land = Folded(Moves.Stand()).Knees(40).Torso(10);
            c.Key(Moves.Stand().Knees(30).Arms(30, 30, 0, 20), 1, 0.6f).Key(air, 2, 0.6f).Key(land, 1, 1).Key(Moves.HandsOnHips(Moves.Stand()).Knees(8), 1, 0.5f);
        }
        c.Key(Moves.Stand().Arms(130, 0, 0, 10).Torso(-12).Head(-12).Leg(Side.Left, 10, 12, 10, 20), 1, 1);
        return c;
    }

    /// <summary>Hands on the hips, heel stamps alternating on the beat, the chest thrown out.</summary>
    private static Choreography Stamps()
    {
        var c = new Choreography("prisyadka-stamps");
        for (int i = 0; i < 8; i++)
        {
            var side = i % 2 == 0 ? Side.Right : Side.Left;
            float s = side == Side.Left ? 1 : -1;
            var heel = Moves.HandsOnHips(Moves.Stand()).Leg(side, 28, 6, 0, -30).Bend(Moves.Other(side), 16).Torso(-12, 0, s * 8).Head(-10, 0, s * 12);
            var stamp = Moves.HandsOnHips(Moves.Stand()).Knees(14).Torso(-8).Hop(0.02f);
            c.Key(heel, 1, 1).Key(stamp, 1, 1);
        }
        return c;
    }

    /// <summary>From a half squat, a heel flicks out to the side with the same arm opening, side after side.</summary>
    private static Choreography SideHeels()
    {
        var c = new Choreography("prisyadka-side");
        for (int i = 0; i < 8; i++)
        {
            var side = i % 2 == 0 ? Side.Left : Side.Right;
            var other = Moves.Other(side);
            float s = side == Side.Left ? 1 : -1;
            var flick = Moves.Stand().Bend(other, 40).Leg(side, 20, 40, 0, -20).Arm(side, 110, 10, 0, 10).Arm(other, 80, 80, 0, 130)
                .Torso(4, -s * 8).Head(-6, -s * 6, s * 20);
            var gather = Folded(Moves.Stand()).Knees(38);
            c.Key(flick, 1, 1).Key(gather, 1, 0.6f);
        }
        return c;
    }
}
