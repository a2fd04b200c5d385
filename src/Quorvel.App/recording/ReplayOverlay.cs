using Quorvel.App.Names;
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;
using Quorvel.Platform.Video;

namespace Quorvel.App.Recording;

/// <summary>
/// What the recording shows over the dance: a red dot, "REC" and the time while recording, then a
/// spinner with "Preparing your video…" while the file is being finished, until the result panel
/// or the error view takes over. When the recorder gives up, one line in place of "REC" says so and what to do.
/// </summary>
public sealed class ReplayOverlay : Component
{
    /// <summary>The recording lamp's red.</summary>
    public static readonly ColorF RecordRed = ColorF.FromHex(0xFF3B30);

    public ReplayCam? Cam;
    public SceneObject? Indicator;
    public UIImage? Dot;
    public UIText? Clock;
    public SceneObject? Preparing;
    public SceneObject? Spinner;
    /// <summary>The line shown instead of "REC" when no video will come.</summary>
    public SceneObject? Failed;
    public UIText? FailedText;

    /// <summary>Turns a second of the spinner makes.</summary>
    public float SpinTurnsPerSecond { get; set; } = 0.9f;

    private int _shownSeconds = -1;

    public override void Update()
    {
        if (Cam is not { IsDestroyed: false } cam) return;
        bool recording = cam.IsRecording;
        Indicator?.SetActive(recording);
        if (recording)
        {
            int seconds = (int)cam.Elapsed;
            if (seconds != _shownSeconds && Clock is not null)
            {
                _shownSeconds = seconds;
                Clock.Text = TimeText(seconds);
            }
            // The dot blinks once a second, as a camera's does.
            if (Dot is not null) Dot.Color = Dot.Color.WithAlpha(Game.Time.UnscaledTimeSinceStart % 1.0 < 0.6 ? 1f : 0.25f);
        }
        bool failed = cam.FailureReason is not null && cam.panel is not { ActiveSelf: true } && cam.vistaError is not { ActiveSelf: true };
        if (Failed is not null && Failed.ActiveSelf != failed)
        {
            Failed.SetActive(failed);
            if (failed && FailedText is not null) FailedText.Text = FailureLine(Game, cam.FailureReason!);
        }
        bool finishing = cam.Stopped && cam.FailureReason is null
            && cam.panel is not { ActiveSelf: true } && cam.vistaError is not { ActiveSelf: true };
        Preparing?.SetActive(finishing);
        if (finishing && Spinner is not null)
        {
            float angle = (float)(-Game.Time.UnscaledTimeSinceStart * SpinTurnsPerSecond * 2 * Math.PI % (2 * Math.PI));
            Spinner.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        }
    }

    /// <summary>What the user reads when the recorder gave up for <paramref name="reason"/>.</summary>
    public static string FailureLine(Game game, string reason)
    {
        if (reason.Contains("install", StringComparison.OrdinalIgnoreCase))
        {
            var how = OperatingSystem.IsWindows() ? "winget install ffmpeg" : OperatingSystem.IsMacOS() ? "brew install ffmpeg" : "sudo apt install ffmpeg";
            return Texts.Pick(game, ReplayTexts.NotRecordingInstall(how));
        }
        if (Mp4Recorder.IsDiskFull(reason)) return Texts.Pick(game, ReplayTexts.NotRecordingDiskFull(RecordingsFolder.Path(game)));
        return Texts.Pick(game, ReplayTexts.NotRecordingFailed);
    }

    /// <summary>Minutes and seconds, "0:07".</summary>
    public static string TimeText(double seconds)
    {
        int s = Math.Max(0, (int)seconds);
        return $"{s / 60}:{s % 60:00}";
    }
}
