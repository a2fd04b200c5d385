namespace Quorvel.App.Content.Dances;

/// <summary>Bhangra: arms up with bouncing shoulders and hopping knees, light-bulb hands, swinging arms and hop kicks.</summary>
public static class Dance04Bhangra
{
    public static Choreography Build(int beats) =>
        Choreographies.Sequence("bhangra", beats, Shoulders(), LightBulb(), Jhoomar(), HopKicks());

    /// <summary>Both arms high, the shoulders pumping up and down on the half beats, a knee lifting on each beat.</summary>
    private static Choreography Shoulders()
    {
        var c = new Choreography("bhangra-shoulders");
        for (int i = 0; i < 8; i++)
        {
            var side = i % 2 == 0 ? Side.Left : Side.Right;
            float s = side == Side.Left ? 1 : -1;
            var up = Moves.ArmsUp(Moves.Stand(), 150).Shrugs(14).Leg(side, 40, 6, 60, 10).Bend(Moves.Other(side), 14).Torso(4, -s * 4).Head(-8, s * 6).Hop(0.04f);
            var down = Moves.ArmsUp(Moves.Stand(), 140).Shrugs(-4).Knees(16).Torso(8).Head(0, -s * 4);
            c.Key(up, 1, 0.6f).Key(down, 1, 1);
        }
        return c;
    }

    /// <summary>One hand screws in a light bulb overhead, the other pats the dog, the knees bouncing.</summary>
    private static Choreography LightBulb()
    {
        var c = new Choreography("bhangra-bulb");
        for (int i = 0; i < 8; i++)
        {
            var high = i < 4 ? Side.Left : Side.Right;
            float s = i % 2 == 0 ? 1 : -1;
            float h = high == Side.Left ? 1 : -1;
            var p = Moves.Stand().Arm(high, 160, 10, 0, 20, 0).HandTurn(high, s * 70).Arm(Moves.Other(high), 50, 55, 0, 50, -30)
                .Knees(i % 2 == 0 ? 18 : 8).Torso(6, h * 6, h * 10).Head(-6, -h * 6, h * 10).Shrug(high, 10).Hips(h * 8);
            c.Key(p, 1, 0.8f).Key(p.Clone().HandTurn(high, -s * 70).Knees(8), 1, 0.3f);
        }
        return c;
    }

    /// <summary>Arms swing together from side to side at shoulder height while the body turns with them.</summary>
    private static Choreography Jhoomar()
    {
        var c = new Choreography("bhangra-jhoomar");
        for (int i = 0; i < 8; i++)
        {
            float s = i % 2 == 0 ? 1 : -1;
            var lead = s > 0 ? Side.Left : Side.Right;
            var p = Moves.Stand().Arm(lead, 110, 0, 30, 30, 20).Arm(Moves.Other(lead), 70, 60, 20, 60, 20).Hips(s * 22).Torso(0, s * 6, s * 14)
                .Head(-4, s * 6, -s * 14).Bend(lead, 16).Leg(Moves.Other(lead), 12, 10, 30, 20).Shift(s * 0.05f);
            c.Key(p, 1, 0.5f).Key(p.Clone().Knees(10).Shrugs(10), 1, 1);
        }
        return c;
    }

    /// <summary>Hop kicks: each beat a hop on one foot, the other leg kicking out front, arms thrown up.</summary>
    private static Choreography HopKicks()
    {
        var c = new Choreography("bhangra-kicks");
        for (int i = 0; i < 8; i++)
        {
            var kick = i % 2 == 0 ? Side.Right : Side.Left;
            float s = kick == Side.Left ? 1 : -1;
            var air = Moves.ArmsUp(Moves.Stand(), 155).Leg(kick, 55, 8, 20, 20).Leg(Moves.Other(kick), 6, 0, 16, 10).Hop(0.08f)
                .Torso(-6, -s * 4).Head(-10).Shrugs(12);
            var land = Moves.ArmsUp(Moves.Stand(), 135).Knees(20).Torso(10).Head(0).Shrugs(-4);
            c.Key(air, 1, 0.3f).Key(land, 1, 1);
        }
        return c;
    }
}
