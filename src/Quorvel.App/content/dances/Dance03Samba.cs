namespace Quorvel.App.Content.Dances;

/// <summary>Samba: the quick samba step with tipping hips and waving arms, a shimmy, side travels and hip rolls.</summary>
public static class Dance03Samba
{
    public static Choreography Build(int beats) =>
        Choreographies.Sequence("samba", beats, Step(), Shimmy(), Travel(), Roll());

    /// <summary>Samba no pé: down on each beat on alternate feet, hips tipping, arms out and waving.</summary>
    private static Choreography Step()
    {
        var c = new Choreography("samba-step");
        for (int i = 0; i < 8; i++)
        {
            var side = i % 2 == 0 ? Side.Left : Side.Right;
            float s = side == Side.Left ? 1 : -1;
            var down = Moves.Stand().Bend(side, 20).Leg(Moves.Other(side), -8, 4, 26, 12).Hips(s * 10, s * 12, 4).Torso(4, -s * 8)
                .Arm(side, 75, 25, 40, 55, 20).Arm(Moves.Other(side), 95, 5, 40, 30, -20).Head(0, -s * 8, s * 8).Shift(s * 0.04f);
            var ball = Moves.Stand().Knees(8).Hips(s * 4, -s * 4).Arms(85, 15, 40, 40).Head(-4).Shift(s * 0.01f);
            c.Key(down, 1, 1).Key(ball, 1, 0.3f);
        }
        return c;
    }

    /// <summary>Arms high, shoulders shimmying on every half beat while the knees bounce.</summary>
    private static Choreography Shimmy()
    {
        var c = new Choreography("samba-shimmy");
        for (int i = 0; i < 16; i++)
        {
            float s = i % 2 == 0 ? 1 : -1;
            var p = Moves.ArmsUp(Moves.Stand(), 150).Shrug(Side.Left, s * 10).Shrug(Side.Right, -s * 10).Torso(-4, 0, s * 10)
                .Knees(i % 2 == 0 ? 16 : 6).Hips(-s * 6, s * 6).Head(-6, s * 4).HandTurn(Side.Left, s * 40).HandTurn(Side.Right, -s * 40);
            c.Key(p, 1, 0.6f);
        }
        return c;
    }

    /// <summary>Steps across the stage and back, arms sweeping across the body with each step.</summary>
    private static Choreography Travel()
    {
        var c = new Choreography("samba-travel");
        foreach (float dir in new[] { 1f, -1f, 1f, -1f })
        {
            var lead = dir > 0 ? Side.Left : Side.Right;
            var step = Moves.Stand().Leg(lead, 10, 16, 14, 10).Bend(Moves.Other(lead), 18).Shift(dir * 0.1f).Hips(dir * 14, dir * 10)
                .Arm(lead, 110, 20, 30, 20).Arm(Moves.Other(lead), 40, 70, 0, 80).Torso(6, dir * 8, dir * 12).Head(0, dir * 6, dir * 16);
            var close = Moves.Stand().Knees(16).Shift(dir * 0.15f).Hips(-dir * 8, -dir * 8).Arms(70, 30, 40, 60).Head(-4, -dir * 4);
            c.Key(step, 1, 0.4f).Key(close, 1, 1).Key(step.Clone().Shift(dir * 0.08f), 1, 0.4f).Key(Moves.Stand().Knees(14).Arms(90, 10, 40, 30), 1, 1);
        }
        return c;
    }

    /// <summary>Hip rolls: the hips circle over two beats while the arms frame them, then a hands-up pose.</summary>
    private static Choreography Roll()
    {
        var c = new Choreography("samba-roll");
        for (int i = 0; i < 3; i++)
        {
            var frame = Moves.Stand().Arms(120, 20, 40, 50, 20).Knees(14);
            c.Key(frame.Clone().Hips(0, 12, 0).Shift(0.05f), 0.5).Key(frame.Clone().Hips(0, 0, 12), 0.5)
                .Key(frame.Clone().Hips(0, -12, 0).Shift(-0.05f), 0.5).Key(frame.Clone().Hips(0, 0, -10).Torso(-6), 0.5);
            c.Key(frame.Clone().Hips(10, 12, 0).Shift(0.05f), 0.5).Key(frame.Clone().Hips(0, 0, 12), 0.5)
                .Key(frame.Clone().Hips(-10, -12, 0).Shift(-0.05f), 0.5).Key(frame.Clone().Hips(0, 0, -10).Torso(-6), 0.5);
        }
        var pose = Moves.ArmsUp(Moves.Stand(), 165).Hips(12, 14).Torso(-12, -8).Head(-12, 10).Leg(Side.Left, 10, 8, 20, 30).Bend(Side.Right, 8);
        c.Key(pose, 3, 1).Key(Moves.Stand().Knees(16).Arms(90, 10, 40, 30), 1, 1);
        return c;
    }
}
