namespace Quorvel.App.Content.Dances;

/// <summary>Para-para: crisp arm figures on every beat over small side steps, the legs nearly still.</summary>
public static class Dance05ParaPara
{
    public static Choreography Build(int beats) =>
        Choreographies.Sequence("parapara", beats, Points(), Waves(), Rolls(), Fists());

    /// <summary>The small step under every figure: a touch to one side every two beats.</summary>
    private static Pose Step(int beat)
    {
        float s = (beat / 2) % 2 == 0 ? 1 : -1;
        return Moves.Stand().Knees(beat % 2 == 0 ? 12 : 6).Shift(s * 0.05f).Hips(s * 6, s * 4);
    }

    /// <summary>Both arms point right, then left, then up, then cross: one figure a beat.</summary>
    private static Choreography Points()
    {
        var c = new Choreography("parapara-points");
        for (int i = 0; i < 16; i++)
        {
            var p = Step(i);
            switch (i % 4)
            {
                case 0: p.Arm(Side.Right, 95, 20, 0, 0).Arm(Side.Left, 60, 70, 0, 70).Head(0, 0, -20); break;
                case 1: p.Arm(Side.Left, 95, 20, 0, 0).Arm(Side.Right, 60, 70, 0, 70).Head(0, 0, 20); break;
                case 2: p.Arms(165, 15, 0, 0).Head(-10); break;
                default: p.Arms(40, 70, 0, 95).Head(6); break;
            }
            c.Key(p, 1, 1);
        }
        return c;
    }

    /// <summary>Hands wave over the head from side to side, two beats each way, the body leaning with them.</summary>
    private static Choreography Waves()
    {
        var c = new Choreography("parapara-waves");
        for (int i = 0; i < 8; i++)
        {
            float s = i % 2 == 0 ? 1 : -1;
            var p = Step(i * 2).Arm(Side.Left, 140 + s * 20, 10, 0, 20, s * 30).Arm(Side.Right, 140 - s * 20, 10, 0, 20, -s * 30).Torso(0, s * 10).Head(0, s * 10);
            c.Key(p, 1, 1).Key(p.Clone().Knees(6).HandTurn(Side.Left, 40).HandTurn(Side.Right, 40), 1, 0.5f);
        }
        return c;
    }

    /// <summary>Forearms roll round each other in front of the chest, then both arms sweep up and out.</summary>
    private static Choreography Rolls()
    {
        var c = new Choreography("parapara-rolls");
        for (int i = 0; i < 4; i++)
        {
            var a = Step(i * 4).Arm(Side.Left, 30, 70, 0, 100).Arm(Side.Right, 20, 55, 0, 115);
            var b = Step(i * 4 + 1).Arm(Side.Left, 20, 55, 0, 115).Arm(Side.Right, 30, 70, 0, 100);
            var open = Step(i * 4 + 2).Arms(120, 30, 0, 10).Head(-8);
            var close = Step(i * 4 + 3).Arms(150, 10, 0, 30).Head(-10).Torso(-4);
            c.Key(a, 0.5).Key(b, 0.5).Key(a, 0.5).Key(b, 0.5).Key(open, 1, 1).Key(close, 1, 1);
        }
        return c;
    }

    /// <summary>Fists thrust out one by one, to the side and up, with a clap on every fourth beat.</summary>
    private static Choreography Fists()
    {
        var c = new Choreography("parapara-fists");
        for (int i = 0; i < 16; i++)
        {
            var p = Step(i);
            var side = i % 2 == 0 ? Side.Left : Side.Right;
            float s = side == Side.Left ? 1 : -1;
            if (i % 4 == 3) Moves.Clap(p).Head(4);
            else p.Arm(side, i % 4 == 2 ? 150 : 90, 30, 0, 0).Arm(Moves.Other(side), 40, 40, 0, 110).Head(0, 0, s * 18).Torso(0, s * 4);
            c.Key(p, 1, 1);
        }
        return c;
    }
}
