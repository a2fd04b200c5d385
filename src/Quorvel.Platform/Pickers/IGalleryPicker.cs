namespace Quorvel.Platform.Pickers;

/// <summary>Lets the user choose a picture file.</summary>
public interface IGalleryPicker : IPhotoLoader
{
    /// <summary>Answers the permission at once; later <paramref name="callback"/> gets the chosen file's path, or null.</summary>
    PermissionStatus GetImageFromGallery(MediaPickCallback callback, string title, string mime);

    /// <summary>A file dropped on the window: answers the pick going on with it (true), or does nothing when none is (false).</summary>
    bool OfferDroppedFile(string path);
}
