namespace Quorvel.App.Content.Dances;

public static class Dance04Bhangra
{
    public static Choreography Build()
    {
        var c = new Choreography("stub");
        c.Key(Moves.Stand().Knees(12), 1, 1).Key(Moves.Stand(), 1);
        return Choreographies.Sequence("stub", Choreographies.TrackBeats(4), c);
    }
}
