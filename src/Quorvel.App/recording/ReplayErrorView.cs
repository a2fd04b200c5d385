using Quorvel.App.Names;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;
using Quorvel.Platform.Video;

namespace Quorvel.App.Recording;

/// <summary>The error view's wording: when the recorder could not even start for want of ffmpeg, it says what to install; when the disk is full, it says so and where.</summary>
public sealed class ReplayErrorView : Component
{
    public ReplayCam? Cam;
    public UIText? Detail;

    public override void OnEnable()
    {
        if (Detail is null || Cam?.FailureReason is not { } reason) return;
        if (Mp4Recorder.IsDiskFull(reason))
        {
            Detail.Text = Texts.Pick(Game, ReplayTexts.NotRecordedDiskFull(RecordingsFolder.Path(Game)));
            return;
        }
        if (!reason.Contains("install", StringComparison.OrdinalIgnoreCase)) return;
        var how = OperatingSystem.IsWindows() ? "winget install ffmpeg" : OperatingSystem.IsMacOS() ? "brew install ffmpeg" : "sudo apt install ffmpeg";
        Detail.Text = Texts.Pick(Game, ReplayTexts.RecordingNeedsFfmpeg(how));
    }
}
