/*
 * Checks that ReplayOverlay.FailureLine turns a recorder's internal reason into a line for the
 * user, naming the recordings folder when the disk is full.
 */
using Quorvel.App.Recording;
using Quorvel.Engine.Hosting;

namespace Quorvel.App.Tests.Recording;

public sealed class RecordingFailureTextTests : IDisposable
{
    private readonly HeadlessHost _h = new(64, 64);

    public void Dispose() => _h.Dispose();

    [Theory]
    [InlineData("Mp4Recorder: the disk is full: no room for the video in /x/recordings", "Not recording: the disk is full ({0}); free some space and dance again")]
    [InlineData("Mp4Recorder: ffmpeg stopped during the recording (exit code 1)", "Not recording: the video couldn't be made, dance again to retry")]
    public void The_line_over_the_dance_says_a_full_disk_and_where(string reason, string line)
    {
        // The second expected line has no {0}, so formatting leaves it as it is.
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, line, RecordingsFolder.Path(_h.Game)),
            ReplayOverlay.FailureLine(_h.Game, reason));
    }
}
