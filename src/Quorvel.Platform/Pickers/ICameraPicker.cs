namespace Quorvel.Platform.Pickers;

/// <summary>Takes a picture with a camera.</summary>
public interface ICameraPicker : IPhotoLoader
{
    PermissionStatus RequestPermission();

    /// <summary>Answers the permission at once; later <paramref name="callback"/> gets the picture's path, or null.</summary>
    PermissionStatus TakePicture(MediaPickCallback callback, int maxSize);
}
