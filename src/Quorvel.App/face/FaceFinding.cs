using Quorvel.App.Hosting;
using Quorvel.Engine.Core;
using Quorvel.Platform.Faces;

namespace Quorvel.App.Face;

/// <summary>Sets up the face detector that frames new photos by themselves.</summary>
public static class FaceFinding
{
    public static void Setup(Game game, AppSettings settings)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(settings);
        if (game.Services.Get<IFaceDetector>() is not null) return;
        string? cascades = settings.FaceCascades;
        // OpenCV and its cascades load on the first look, off the main thread.
        game.Services.Set<IFaceDetector>(new LazyFaceDetector(() => OpenCvFaceDetector.Create(cascades)));
    }
}
