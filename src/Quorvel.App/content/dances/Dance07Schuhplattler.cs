namespace Quorvel.App.Content.Dances;

/// <summary>Schuhplattler: the knee-slapping folk dance, with thigh and heel slaps, hops and claps, hands on the hips between.</summary>
public static class Dance07Schuhplattler
{
    public static Choreography Build(int beats) =>
        Choreographies.Sequence("plattler", beats, KneeSlaps(), HeelSlaps(), HopClap(), Bounce());

    /// <summary>A knee comes up and the same hand slaps the thigh on the beat, side after side.</summary>
    private static Choreography KneeSlaps()
    {
        var c = new Choreography("plattler-knees");
        for (int i = 0; i < 8; i++)
        {
            var side = i % 2 == 0 ? Side.Right : Side.Left;
            float s = side == Side.Left ? 1 : -1;
            var slap = Moves.HandOnHip(Moves.Stand(), Moves.Other(side)).Leg(side, 70, 6, 85, 20).Arm(side, 14, 58, 0, 38, 10)
                .Bend(Moves.Other(side), 8).Torso(14, -s * 4).Head(8, 0, s * 10);
            var down = Moves.HandsOnHips(Moves.Stand()).Knees(10).Head(-4);
            c.Key(slap, 1, 1).Key(down, 1, 0.6f);
        }
        return c;
    }

    /// <summary>The heel kicks up behind and the hand reaches back to slap it, then a clap in front.</summary>
    private static Choreography HeelSlaps()
    {
        var c = new Choreography("plattler-heels");
        for (int i = 0; i < 4; i++)
        {
            var side = i % 2 == 0 ? Side.Right : Side.Left;
            float s = side == Side.Left ? 1 : -1;
            var heel = Moves.Stand().Leg(side, -18, 16, 100, 20).Arm(side, 30, -40, 0, 20).Arm(Moves.Other(side), 60, 30, 0, 60)
                .Torso(8, s * 10, s * 20).Head(0, -s * 8, s * 24).Bend(Moves.Other(side), 10);
            var clap = Moves.Clap(Moves.Stand()).Knees(12).Head(-4);
            c.Key(heel, 1, 1).Key(clap, 1, 1).Key(heel.Clone().Knees(6), 1, 1).Key(Moves.HandsOnHips(Moves.Stand()).Knees(8), 1, 0.5f);
        }
        return c;
    }

    /// <summary>Hop, slap both thighs, clap, and stamp: one figure a beat.</summary>
    private static Choreography HopClap()
    {
        var c = new Choreography("plattler-hop");
        for (int i = 0; i < 4; i++)
        {
            var hop = Moves.Stand().Arms(40, 20, 0, 30).Leg(Side.Left, 20, 0, 40, 20).Leg(Side.Right, 20, 0, 40, 20).Hop(0.09f).Head(-6);
            var thighs = Moves.Stand().Arms(12, 40, 0, 30, 10).Knees(22).Torso(14).Head(8);
            var clap = Moves.Clap(Moves.Stand()).Knees(8).Head(-6);
            var stamp = Moves.HandsOnHips(Moves.Stand()).Bend(i % 2 == 0 ? Side.Right : Side.Left, 16).Knees(10).Head(-4);
            c.Key(hop, 1, 0.3f).Key(thighs, 1, 1).Key(clap, 1, 1).Key(stamp, 1, 1);
        }
        return c;
    }

    /// <summary>Hands on the hips, a bouncing step in place with a turn of the hips each way.</summary>
    private static Choreography Bounce()
    {
        var c = new Choreography("plattler-bounce");
        for (int i = 0; i < 8; i++)
        {
            float s = i % 2 == 0 ? 1 : -1;
            var side = s > 0 ? Side.Left : Side.Right;
            var step = Moves.HandsOnHips(Moves.Stand()).Leg(side, 22, 6, 40, 10).Bend(Moves.Other(side), 10).Hips(s * 18).Head(-6, 0, -s * 14).Hop(0.03f);
            var land = Moves.HandsOnHips(Moves.Stand()).Knees(12).Hips(s * 10);
            c.Key(step, 1, 0.4f).Key(land, 1, 1);
        }
        return c;
    }
}
