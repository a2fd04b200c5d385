using Quorvel.Engine.Core;

namespace Quorvel.Engine.Tests.Core;

public sealed class FramePacingTests
{
    [Fact]
    public void A_screen_left_alone_calms_down_input_brings_the_display_rate_back_and_a_recording_holds_its_own_rate()
    {
        var pacing = new FramePacing { DisplayRate = 60, CalmRate = 30, CalmAfterSeconds = 1 };
        Assert.Equal(30, pacing.RateAt(0));

        pacing.NoteActivity(10);
        Assert.Equal(60, pacing.RateAt(10.5));
        Assert.Equal(30, pacing.RateAt(11.01));

        // While a video records, input does not speed the drawing up.
        var recording = pacing.HoldRate(30);
        pacing.NoteActivity(20);
        Assert.Equal(30, pacing.RateAt(20.1));
        // The lowest hold wins; none goes above the display.
        var slow = pacing.HoldRate(24);
        Assert.Equal(24, pacing.RateAt(20.2));
        slow.Dispose();
        using (pacing.HoldRate(240)) Assert.Equal(30, pacing.RateAt(20.3));
        recording.Dispose();
        recording.Dispose();
        Assert.Equal(60, pacing.RateAt(20.4));
    }
}
