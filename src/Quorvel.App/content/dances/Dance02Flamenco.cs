namespace Quorvel.App.Content.Dances;

/// <summary>Flamenco: curving arms with turning wrists, heel stamps, claps with proud turns, and a final pose.</summary>
public static class Dance02Flamenco
{
    public static Choreography Build(int beats) =>
        Choreographies.Sequence("flamenco", beats, Braceo(), Zapateado(), Palmas(), Floreo());

    /// <summary>Arms rise and fall in slow curves, one high and one low, the chest lifted and arched.</summary>
    private static Choreography Braceo()
    {
        var c = new Choreography("flamenco-braceo");
        for (int i = 0; i < 4; i++)
        {
            var high = i % 2 == 0 ? Side.Left : Side.Right;
            var low = Moves.Other(high);
            float s = high == Side.Left ? 1 : -1;
            var rise = Moves.Stand().Arm(high, 165, 18, 20, 45, 25).Arm(low, 55, 45, -20, 70, 20).HandTurn(high, 40).HandTurn(low, -30)
                .Torso(-10, s * 8, s * 18).Head(-12, -s * 8, s * 25).Hips(s * 14, s * 6).Bend(low, 8);
            var turn = rise.Clone().HandTurn(high, -50).HandTurn(low, 40).Torso(-14, s * 10, s * 24).Head(-14, -s * 10, s * 30).Knees(10);
            c.Key(rise, 2, 0.5f).Key(turn, 2, 0.3f);
        }
        return c;
    }

    /// <summary>Heel work: each beat a knee lifts and the foot stamps down, hands on the hips, chest proud.</summary>
    private static Choreography Zapateado()
    {
        var c = new Choreography("flamenco-zapateado");
        for (int i = 0; i < 16; i++)
        {
            var side = i % 2 == 0 ? Side.Right : Side.Left;
            float s = side == Side.Right ? -1 : 1;
            var lift = Moves.HandsOnHips(Moves.Stand()).Leg(side, 42, 4, 78, -10).Bend(Moves.Other(side), 10).Torso(-8, -s * 4).Head(-10, 0, s * 10).Hips(s * 6);
            var stamp = Moves.HandsOnHips(Moves.Stand()).Knees(12).Torso(-10, s * 3).Head(-8, 0, s * 6);
            c.Key(lift, 0.5, 0.2f).Key(stamp, 0.5, 1);
        }
        return c;
    }

    /// <summary>Claps held high by one shoulder with the hips turning to face it, then a turn to the other side.</summary>
    private static Choreography Palmas()
    {
        var c = new Choreography("flamenco-palmas");
        for (int i = 0; i < 4; i++)
        {
            float s = i % 2 == 0 ? 1 : -1;
            var open = Moves.Stand().Arms(60, 60, -10, 60, 10).Hips(s * 30, s * 6).Torso(-8, s * 6, s * 10).Head(-10, s * 8, -s * 20).Bend(Side.Left, 10).Bend(Side.Right, 6);
            var clap = Moves.Stand().Arms(48, 78, -30, 95, 10).Hips(s * 34, s * 6).Torso(-10, s * 8, s * 14).Head(-12, s * 8, -s * 24).Knees(12);
            c.Key(open, 0.5).Key(clap, 0.5, 1).Key(open, 0.5).Key(clap, 0.5, 1).Key(open, 0.5).Key(clap, 1.5, 1);
        }
        return c;
    }

    /// <summary>Both arms up framing the head, wrists circling, hips swaying; the phrase ends in a held pose.</summary>
    private static Choreography Floreo()
    {
        var c = new Choreography("flamenco-floreo");
        for (int i = 0; i < 6; i++)
        {
            float s = i % 2 == 0 ? 1 : -1;
            var up = Moves.Stand().Arms(158, 14, 30, 48, 30).HandTurn(Side.Left, s * 45).HandTurn(Side.Right, -s * 45)
                .Hips(s * 12, s * 10).Torso(-12, s * 6).Head(-10, -s * 6).Shift(s * 0.04f).Bend(s > 0 ? Side.Right : Side.Left, 12);
            c.Key(up, 2, 0.3f);
        }
        var pose = Moves.HandOnHip(Moves.Stand(), Side.Right).Arm(Side.Left, 170, 10, 20, 30, 30).Hips(-20, 8).Torso(-16, 10, -10).Head(-16, -10, 20)
            .Leg(Side.Left, 16, 10, 20, 30).Bend(Side.Right, 10);
        c.Key(pose, 3, 1).Key(pose.Clone().HandTurn(Side.Left, 50), 1, 1);
        return c;
    }
}
