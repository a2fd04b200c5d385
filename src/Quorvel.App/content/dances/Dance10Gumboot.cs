namespace Quorvel.App.Content.Dances;

/// <summary>Gumboot dance: high-knee stomps, boot slaps bent forward, claps under the knee and marching arm pumps.</summary>
public static class Dance10Gumboot
{
    public static Choreography Build(int beats) =>
        Choreographies.Sequence("gumboot", beats, Stomps(), BootSlaps(), UnderKnee(), March());

    /// <summary>A knee comes up high and the boot stomps down on the beat, arms swinging.</summary>
    private static Choreography Stomps()
    {
        var c = new Choreography("gumboot-stomps");
        for (int i = 0; i < 8; i++)
        {
            var side = i % 2 == 0 ? Side.Right : Side.Left;
            float s = side == Side.Left ? 1 : -1;
            var lift = Moves.Stand().Leg(side, 72, 8, 90, 10).Bend(Moves.Other(side), 10).Arm(side, 30, -30, 0, 40).Arm(Moves.Other(side), 30, 50, 0, 70)
                .Torso(8, -s * 4).Head(-4, 0, s * 8);
            var stomp = Moves.Stand().Knees(22).Arms(40, 20, 0, 50).Torso(16).Head(8);
            c.Key(lift, 1, 0.4f).Key(stomp, 1, 1);
        }
        return c;
    }

    /// <summary>Bent forward, a hand slaps the side of the boot lifted out to the side, then both hands slap the shins.</summary>
    private static Choreography BootSlaps()
    {
        var c = new Choreography("gumboot-slaps");
        for (int i = 0; i < 4; i++)
        {
            var side = i % 2 == 0 ? Side.Right : Side.Left;
            float s = side == Side.Left ? 1 : -1;
            var slap = Moves.Stand().Torso(32, -s * 6).Leg(side, 40, 34, 80, 10).Bend(Moves.Other(side), 22).Arm(side, 20, 40, 0, 10).Arm(Moves.Other(side), 40, 20, 0, 40)
                .Head(10, 0, s * 10);
            var shins = Moves.Stand().Torso(40).Knees(30).Arms(14, 60, 0, 10).Head(14);
            c.Key(slap, 1, 1).Key(shins, 1, 1).Key(slap.Clone().Knees(10), 1, 1).Key(Moves.Stand().Knees(16).Arms(30, 20, 0, 40).Torso(12), 1, 0.5f);
        }
        return c;
    }

    /// <summary>A knee up with a clap under it, a stomp, a clap overhead, a stomp.</summary>
    private static Choreography UnderKnee()
    {
        var c = new Choreography("gumboot-under");
        for (int i = 0; i < 4; i++)
        {
            var side = i % 2 == 0 ? Side.Left : Side.Right;
            c.Key(Moves.Stand().Leg(side, 80, 4, 95, 10).Bend(Moves.Other(side), 12).Arms(12, 55, 0, 8).Torso(26).Head(12), 1, 1)
                .Key(Moves.Stand().Knees(20).Arms(40, 20, 0, 50).Torso(14), 1, 1)
                .Key(Moves.Stand().Arms(165, 10, 0, 20).Knees(6).Torso(-6).Head(-12), 1, 1)
                .Key(Moves.Stand().Knees(20).Arms(40, 20, 0, 50).Torso(14), 1, 1);
        }
        return c;
    }

    /// <summary>Marching in place with fists pumping forward and back, shoulders loose.</summary>
    private static Choreography March()
    {
        var c = new Choreography("gumboot-march");
        for (int i = 0; i < 8; i++)
        {
            var side = i % 2 == 0 ? Side.Left : Side.Right;
            var other = Moves.Other(side);
            float s = side == Side.Left ? 1 : -1;
            var p = Moves.Stand().Leg(side, 45, 4, 70, 10).Bend(other, 12).Arm(side, 24, -40, 0, 70).Arm(other, 30, 80, 0, 90)
                .Hips(s * 10).Torso(6, 0, -s * 10).Shrug(other, 10).Head(-4, 0, -s * 8);
            c.Key(p, 1, 0.4f).Key(Moves.Stand().Knees(18).Arms(30, 30, 0, 80).Torso(10), 1, 1);
        }
        return c;
    }
}
