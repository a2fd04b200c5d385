using Quorvel.Engine.Input;

namespace Quorvel.Engine.Tests.Input;

public sealed class PressQueueTests
{
    /// <summary>Each poll: the events seen in it (d = press, u = release) and the level the window reports after it.</summary>
    [Theory]
    [InlineData("du:0 -:0 -:0", "100")]                  // a click inside one poll: one frame held
    [InlineData("dudu:0 -:0 -:0 -:0 -:0", "10100")]      // a double click inside one poll: two presses, in order
    [InlineData("d:1 -:1 u:0 -:0", "1100")]              // a slow click: the events and the level agree
    [InlineData("du:1 -:0 -:0", "100")]                  // events a poll ahead of the level: no second press
    [InlineData("d:0 -:1 u:1 -:0", "1100")]              // the level a poll behind on both edges
    [InlineData("-:1 -:1 -:1 -:1 -:1 -:0", "000110")]    // a press that never came as an event is taken from the level in the end
    public void Presses_and_releases_reach_the_frames_one_by_one_in_order(string polls, string frames)
    {
        var q = new PressQueue { ResyncPolls = 4 };
        var got = "";
        foreach (var poll in polls.Split(' '))
        {
            var (events, level) = (poll.Split(':')[0], poll.Split(':')[1] == "1");
            foreach (var e in events) if (e != '-') q.Add(e == 'd');
            got += q.Next(level, hasEvents: true) ? "1" : "0";
        }
        Assert.Equal(frames, got);
    }

    [Fact]
    public void Without_an_event_stream_the_window_level_is_the_state()
    {
        var q = new PressQueue();
        Assert.Equal([true, true, false], new[] { q.Next(true, false), q.Next(true, false), q.Next(false, false) });
    }
}
