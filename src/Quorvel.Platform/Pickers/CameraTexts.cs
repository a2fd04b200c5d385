/*
 * Holds the fixed English lines for a camera pick; a new CameraSession carries Starting as its
 * Message until that is replaced.
 */
namespace Quorvel.Platform.Pickers;

/// <summary>What the camera preview tells the user.</summary>
public static class CameraTexts
{
    public const string Starting = "Starting camera…";
    public const string NoCamera = "No camera found";
    public const string NoFfmpeg = "The camera needs ffmpeg, which is not installed";
    public const string Failed = "The camera could not be opened";
    public const string Saving = "Saving picture…";
}
