namespace Quorvel.Platform.Pickers;

/// <summary>Shows a camera pick in the app: the live frames with Capture and Cancel, or the reason there are none.</summary>
public interface ICameraPreviewPresenter
{
    void Present(CameraSession session);
}
