namespace Quorvel.App.Content.Dances;

/// <summary>Fan dance: slow sweeping arms with fluttering fans, a high-and-low figure, and gliding steps.</summary>
public static class Dance06FanDance
{
    public static Choreography Build(int beats) =>
        Choreographies.Sequence("fan", beats, Wings(), HighLow(), Glide());

    /// <summary>Arms open like wings, the fans fluttering on each beat, the knees dipping every other beat.</summary>
    private static Choreography Wings()
    {
        var c = new Choreography("fan-wings");
        for (int i = 0; i < 8; i++)
        {
            float s = i % 2 == 0 ? 1 : -1;
            var p = Moves.Stand().Arms(92 + s * 10, 14, 20, 18, 10).HandTurn(Side.Left, s * 35).HandTurn(Side.Right, -s * 35)
                .Knees(i % 2 == 0 ? 16 : 4).Torso(2, s * 5, s * 8).Head(-2, -s * 6, s * 8).Hips(s * 8);
            c.Key(p, 2, 0.2f);
        }
        return c;
    }

    /// <summary>One fan high over the head and the other low across the front, changing sides every four beats.</summary>
    private static Choreography HighLow()
    {
        var c = new Choreography("fan-highlow");
        for (int i = 0; i < 4; i++)
        {
            var high = i % 2 == 0 ? Side.Left : Side.Right;
            float s = high == Side.Left ? 1 : -1;
            var p = Moves.Stand().Arm(high, 165, 10, 20, 30, 10).Arm(Moves.Other(high), 35, 50, -20, 30, 10).Torso(0, s * 10, -s * 12)
                .Head(-8, s * 8, s * 10).Hips(-s * 12).Bend(Moves.Other(high), 12).Leg(high, 6, 14, 10, 20);
            c.Key(p, 2, 0.4f).Key(p.Clone().HandTurn(high, s * 60).HandTurn(Moves.Other(high), -s * 40).Knees(12), 2, 0.2f);
        }
        return c;
    }

    /// <summary>Small gliding steps to each side, the arms drawing a slow circle out and up; a bow to finish.</summary>
    private static Choreography Glide()
    {
        var c = new Choreography("fan-glide");
        for (int i = 0; i < 3; i++)
        {
            float s = i % 2 == 0 ? 1 : -1;
            c.Key(Moves.Stand().Arms(60, 45, 10, 40, 10).Knees(14).Shift(s * 0.05f).Hips(s * 10), 1)
                .Key(Moves.Stand().Arms(110, 20, 20, 20, 10).Knees(6).Shift(s * 0.1f).Torso(-4, s * 4).HandTurn(Side.Left, 40).HandTurn(Side.Right, 40), 1)
                .Key(Moves.Stand().Arms(150, 5, 20, 30, 10).Knees(4).Shift(s * 0.12f).Torso(-8, s * 6).Head(-8), 1)
                .Key(Moves.Stand().Arms(100, 25, 20, 20, 10).Knees(14).Shift(s * 0.06f).HandTurn(Side.Left, -40).HandTurn(Side.Right, -40), 1, 0.4f);
        }
        var bow = Moves.Stand().Arms(70, -20, 0, 10, 10).Torso(22).Head(14).Knees(12);
        c.Key(bow, 2, 1).Key(Moves.Stand().Arms(90, 15, 20, 18, 10).Knees(6), 2, 0.5f);
        return c;
    }
}
