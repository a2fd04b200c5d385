namespace Quorvel.App.Content.Dances;

/// <summary>Disco and hip-hop: the disco point, the hustle with claps, a bouncing arm pump and the roll.</summary>
public static class Dance01Disco
{
    public static Choreography Build(int beats) =>
        Choreographies.Sequence("disco", beats, Point(), Hustle(), Pump(), Roll());

    /// <summary>Right arm points up across the body, then down to the other hip; the hips swing with it.</summary>
    private static Choreography Point()
    {
        var c = new Choreography("disco-point");
        for (int i = 0; i < 4; i++)
        {
            var side = i % 2 == 0 ? Side.Right : Side.Left;
            var other = Moves.Other(side);
            float s = side == Side.Right ? -1 : 1;
            var up = Moves.HandOnHip(Moves.Stand(), other).Arm(side, 150, 25, 0, 0, 0)
                .Hips(s * 12, s * 6).Torso(0, s * 6, s * 10).Head(-8, s * 6, s * 18)
                .Bend(other, 10).Leg(side, 0, 4, 0, 0).Shift(s * 0.05f);
            var down = Moves.HandOnHip(Moves.Stand(), other).Arm(side, 30, 60, 0, 10, 0)
                .Hips(-s * 8, -s * 5).Torso(10, -s * 4, -s * 14).Head(10, 0, -s * 14).Knees(14).Shift(-s * 0.03f);
            c.Key(up, 1, hit: 1).Key(down, 1, hit: 0.6f);
            c.Key(up.Clone().Knees(6), 1, hit: 1).Key(down, 1, hit: 0.6f);
        }
        return c;
    }

    /// <summary>Two steps to one side with a clap, two back: the hustle.</summary>
    private static Choreography Hustle()
    {
        var c = new Choreography("disco-hustle");
        foreach (float dir in new[] { -1f, 1f, -1f, 1f })
        {
            var lead = dir < 0 ? Side.Right : Side.Left;
            var open = Moves.Stand().Arms(60, 10, 80, 70).Leg(lead, 8, 14, 8, 0).Bend(Moves.Other(lead), 10).Shift(dir * 0.08f).Hips(dir * -10).Head(0, 0, dir * -20);
            var close = Moves.Clap(Moves.Stand()).Knees(14).Shift(dir * 0.14f).Hips(dir * -4).Head(6, dir * -8, dir * -10);
            var back = Moves.Stand().Arms(40, 30, 40, 60).Knees(8).Shift(dir * 0.06f).Torso(-4);
            c.Key(open, 1, 0.4f).Key(close, 1, 1).Key(back, 1, 0.3f).Key(Moves.Clap(Moves.Stand()).Knees(14).Shift(0), 1, 1);
        }
        return c;
    }

    /// <summary>Hip-hop bounce: knees drop on every beat while the fists pump up one after the other.</summary>
    private static Choreography Pump()
    {
        var c = new Choreography("disco-pump");
        for (int i = 0; i < 16; i++)
        {
            var side = i % 2 == 0 ? Side.Left : Side.Right;
            var other = Moves.Other(side);
            float s = side == Side.Left ? 1 : -1;
            var down = Moves.Stand().Knees(24, 6).Arm(side, 165, 10, 0, 35, 0).Arm(other, 35, 30, 0, 110, 0)
                .Torso(14, s * 4).Head(14, s * 6).Hips(s * 10, 0, 6);
            var up = Moves.Stand().Knees(6, 6).Arm(side, 110, 30, 60, 90, 0).Arm(other, 30, 20, 0, 80, 0)
                .Torso(2, -s * 2).Head(-4, -s * 4).Hips(s * 4);
            c.Key(down, 0.5, 1).Key(up, 0.5, 0.2f);
        }
        return c;
    }

    /// <summary>The roll: forearms circle round each other in front, the body leans into it, then a big point up.</summary>
    private static Choreography Roll()
    {
        var c = new Choreography("disco-roll");
        for (int i = 0; i < 6; i++)
        {
            float s = i % 2 == 0 ? 1 : -1;
            var a = Moves.Stand().Arm(Side.Left, 30, 75, -20, 95).Arm(Side.Right, 20, 55, -20, 110).Torso(10, s * 10, s * 12).Knees(12).Hips(s * 14).Shift(s * 0.05f);
            var b = Moves.Stand().Arm(Side.Left, 20, 55, -20, 110).Arm(Side.Right, 30, 75, -20, 95).Torso(10, s * 10, s * 12).Knees(6).Hips(s * 14).Shift(s * 0.07f);
            c.Key(a, 0.5).Key(b, 0.5).Key(a, 0.5).Key(b, 0.5);
        }
        var point = Moves.HandOnHip(Moves.Stand(), Side.Left).Arm(Side.Right, 155, 30, 0, 0).Hips(-14, -6).Torso(-6, -6, -12).Head(-14, -8, -20).Bend(Side.Left, 12);
        c.Key(point, 2, 1).Key(point.Clone().Knees(10), 1, 1).Key(Moves.Clap(Moves.Stand()).Knees(16), 1, 1);
        return c;
    }
}
