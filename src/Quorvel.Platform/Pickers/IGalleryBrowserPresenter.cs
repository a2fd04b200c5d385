namespace Quorvel.Platform.Pickers;

/// <summary>Shows the in-app gallery picker for a pick (used where the desktop has no file dialog).</summary>
public interface IGalleryBrowserPresenter
{
    void Present(GalleryBrowseSession session);
}
