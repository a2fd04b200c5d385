/*
 * Stands in for the camera and the gallery by keeping the callback of each request, so a test can
 * invoke it later with a path, or with null for a cancelled pick. Permission is returned at once
 * and never triggers a callback, so a test sets it before asking.
 */
using Quorvel.Platform.Pickers;

namespace Quorvel.App.Tests.Face;

/// <summary>Camera and gallery pickers that answer when the test says so, loading with the real loader.</summary>
internal sealed class FakePickers : ICameraPicker, IGalleryPicker
{
    public PermissionStatus Permission { get; set; } = PermissionStatus.Granted;
    public MediaPickCallback? CameraCallback { get; private set; }
    public MediaPickCallback? GalleryCallback { get; private set; }
    public int CameraMaxSize { get; private set; }
    public (string Title, string Mime)? GalleryAsked { get; private set; }
    public int Loads { get; private set; }

    public PermissionStatus RequestPermission() => Permission;

    public PermissionStatus TakePicture(MediaPickCallback callback, int maxSize)
    {
        CameraCallback = callback;
        CameraMaxSize = maxSize;
        return Permission;
    }

    public PermissionStatus GetImageFromGallery(MediaPickCallback callback, string title, string mime)
    {
        GalleryCallback = callback;
        GalleryAsked = (title, mime);
        return Permission;
    }

    public bool OfferDroppedFile(string path) => false;

    public PendingPhoto LoadImageAtPath(string path, int maxSize, bool markTextureNonReadable, bool generateMipmaps, bool linearColorSpace)
    {
        // Counted before the loader starts, so a load that fails later still counts, while a
        // cancelled pick should leave the count at zero.
        Loads++;
        return PhotoTextureLoader.Start(path, maxSize, markTextureNonReadable, generateMipmaps, linearColorSpace);
    }
}
