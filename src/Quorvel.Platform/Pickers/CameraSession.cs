using Quorvel.Platform.Imaging;

namespace Quorvel.Platform.Pickers;

/// <summary>
/// One camera pick as the preview sees it, on the main thread: the state, a message for the user,
/// the latest frame, and the Capture and Cancel actions.
/// </summary>
public sealed class CameraSession
{
    private readonly Action<CameraSession> _capture;
    private readonly Action<CameraSession> _cancel;

    internal CameraSession(Action<CameraSession> capture, Action<CameraSession> cancel)
    {
        _capture = capture;
        _cancel = cancel;
    }

    public CameraSessionState State { get; internal set; } = CameraSessionState.Starting;

    /// <summary>What the preview shows the user ("Starting camera…", "No camera found", …).</summary>
    public string Message { get; internal set; } = CameraTexts.Starting;

    public string? DeviceName { get; internal set; }

    /// <summary>The newest frame from the camera, bottom-up RGBA; null before the first.</summary>
    public RgbaImage? LatestFrame { get; internal set; }

    /// <summary>Counts the frames received, so a preview can tell a new one.</summary>
    public int FrameNumber { get; internal set; }

    /// <summary>True once the pick has been answered (with a path or without).</summary>
    public bool IsAnswered { get; internal set; }

    public bool CanCapture => State == CameraSessionState.Live && LatestFrame is not null && !IsAnswered;

    /// <summary>Takes the latest frame as the picture.</summary>
    public void Capture()
    {
        if (CanCapture) _capture(this);
    }

    /// <summary>Ends the pick without a picture.</summary>
    public void Cancel()
    {
        if (!IsAnswered) _cancel(this);
    }
}
