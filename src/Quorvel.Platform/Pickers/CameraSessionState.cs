namespace Quorvel.Platform.Pickers;

public enum CameraSessionState
{
    /// <summary>Looking for the camera or waiting for its first frame.</summary>
    Starting,
    /// <summary>Frames are coming in; a picture can be taken.</summary>
    Live,
    /// <summary>The machine has no camera; the pick ended with no picture.</summary>
    NoCamera,
    /// <summary>The camera could not be used; the pick ended with no picture.</summary>
    Failed,
    /// <summary>The picture is being written.</summary>
    Saving,
    /// <summary>The pick has been answered.</summary>
    Finished,
}
