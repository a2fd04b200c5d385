using Quorvel.Engine.Core;
using Quorvel.Platform.Pickers;

namespace Quorvel.App.Face;

/// <summary>Draws the pickers' own views in the window, over whatever scene is showing.</summary>
public sealed class PickerOverlays(Game game) : ICameraPreviewPresenter, IGalleryBrowserPresenter
{
    private readonly Game _game = game ?? throw new ArgumentNullException(nameof(game));

    public void Present(CameraSession session) => CameraPreviewView.Open(_game, session);

    public void Present(GalleryBrowseSession session) => GalleryBrowserView.Open(_game, session);
}
