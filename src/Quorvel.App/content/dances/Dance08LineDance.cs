namespace Quorvel.App.Content.Dances;

/// <summary>Line dance: grapevines to each side, heel taps and claps, kick-ball-changes and hip bumps, thumbs in the belt.</summary>
public static class Dance08LineDance
{
    public static Choreography Build(int beats) =>
        Choreographies.Sequence("line", beats, Grapevine(), HeelTaps(), KickBall(), HipBumps());

    private static Pose Thumbs() => Moves.Stand().Arms(22, -6, -60, 70, 30);

    /// <summary>Side, behind, side, touch, to one side and back again, twice.</summary>
    private static Choreography Grapevine()
    {
        var c = new Choreography("line-grapevine");
        for (int i = 0; i < 4; i++)
        {
            float dir = i % 2 == 0 ? -1 : 1;
            var lead = dir < 0 ? Side.Right : Side.Left;
            var trail = Moves.Other(lead);
            c.Key(Thumbs().Leg(lead, 6, 18, 10, 0).Bend(trail, 8).Shift(dir * 0.05f).Hips(dir * -6).Head(0, 0, dir * -12), 1, 0.6f)
                .Key(Thumbs().Leg(trail, -10, -12, 24, 10, dir * 10).Bend(lead, 10).Shift(dir * 0.1f).Hips(dir * 10), 1, 0.6f)
                .Key(Thumbs().Leg(lead, 6, 18, 10, 0).Bend(trail, 8).Shift(dir * 0.16f).Hips(dir * -6), 1, 0.6f)
                .Key(Moves.Clap(Moves.Stand()).Leg(trail, 12, 10, 20, 30).Bend(lead, 12).Shift(dir * 0.18f).Head(-4), 1, 1);
        }
        return c;
    }

    /// <summary>Heel forward, back together, other heel, together, with a clap on each together.</summary>
    private static Choreography HeelTaps()
    {
        var c = new Choreography("line-heels");
        for (int i = 0; i < 8; i++)
        {
            var side = i % 2 == 0 ? Side.Right : Side.Left;
            float s = side == Side.Left ? 1 : -1;
            var heel = Thumbs().Leg(side, 26, 4, 0, -28).Bend(Moves.Other(side), 12).Torso(-4, 0, s * 6).Head(-4, 0, s * 8);
            var together = Moves.Clap(Moves.Stand()).Knees(8).Head(-2);
            c.Key(heel, 1, 1).Key(together, 1, 1);
        }
        return c;
    }

    /// <summary>Kick, ball, change: a kick forward, a quick step back onto the ball of the foot, weight forward again; then a stomp.</summary>
    private static Choreography KickBall()
    {
        var c = new Choreography("line-kickball");
        for (int i = 0; i < 4; i++)
        {
            var side = i % 2 == 0 ? Side.Right : Side.Left;
            c.Key(Thumbs().Leg(side, 48, 4, 10, 20).Bend(Moves.Other(side), 8).Torso(-6).Hop(0.02f), 1, 1)
                .Key(Thumbs().Leg(side, -6, 4, 30, 30).Bend(Moves.Other(side), 12), 0.5)
                .Key(Thumbs().Knees(10), 0.5, 0.6f)
                .Key(Thumbs().Leg(side, 44, 0, 80, 0).Bend(Moves.Other(side), 10).Arms(40, 20, -30, 60), 1, 0.3f)
                .Key(Thumbs().Knees(16).Torso(8), 1, 1);
        }
        return c;
    }

    /// <summary>Hip bumps to each side, two a side, with one hand raised to the crowd on the second.</summary>
    private static Choreography HipBumps()
    {
        var c = new Choreography("line-bumps");
        for (int i = 0; i < 4; i++)
        {
            float s = i % 2 == 0 ? 1 : -1;
            var side = s > 0 ? Side.Left : Side.Right;
            var bump = Thumbs().Hips(s * 10, s * 14).Shift(s * 0.07f).Bend(Moves.Other(side), 14).Torso(0, -s * 8).Head(0, -s * 6);
            c.Key(bump, 1, 1).Key(Thumbs().Knees(6), 1, 0.3f)
                .Key(bump.Clone().Arm(Moves.Other(side), 150, 20, 0, 20, 0).HandTurn(Moves.Other(side), 40), 1, 1).Key(Thumbs().Knees(8), 1, 0.3f);
        }
        return c;
    }
}
