using Quorvel.App.Hosting;
using Quorvel.App.Names;
using Quorvel.Engine.Core;
using Quorvel.Platform.Pickers;
using Quorvel.Platform.Video;

namespace Quorvel.App.Face;

/// <summary>
/// Sets up the photo pickers when the game is created — the webcam through ffmpeg and the desktop's
/// file dialog or the in-app picker, both drawn in the window — and hands a --photo file to whichever
/// face screen (the main one or the quick face) opens first, through the file route.
/// </summary>
public static class FacePickers
{
    /// <summary>Where pictures taken with the camera are kept, under the data folder.</summary>
    public const string CameraFolder = "camera";

    public static void Setup(Game game, AppSettings settings)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(settings);
        var overlays = new PickerOverlays(game);
        if (game.Services.Get<ICameraPicker>() is null)
        {
            var camera = new WebcamCameraPicker(game, overlays, new WebcamPickerOptions
            {
                FfmpegPath = FfmpegLocator.FindFfmpeg(settings.FfmpegPath),
                CaptureFolder = Path.Combine(game.DataFolder, CameraFolder),
            });
            game.Services.Set<ICameraPicker>(camera);
        }
        if (game.Services.Get<IGalleryPicker>() is null)
            game.Services.Set<IGalleryPicker>(new DesktopGalleryPicker(game, overlays,
                new GalleryPickerOptions { Localize = text => PlatformTexts.Localize(game, text) }));
        if (settings.Photo is { } photo) HandOnNextVisit(game, Path.GetFullPath(photo));
    }

    /// <summary>Hands the photo at <paramref name="path"/> to the next face screen that opens, through the file route.</summary>
    public static void HandOnNextVisit(Game game, string path)
    {
        ArgumentNullException.ThrowIfNull(game);
        bool done = false;
        game.Scenes.SceneLoaded += name =>
        {
            if (done || (name != SceneNames.FaceScene && name != SceneNames.QuickFace)) return;
            done = true;
            var plugin = game.FindFirst<OpenGalleryPlugin>();
            if (plugin is null)
            {
                game.Log.Error("aaa FacePickers-1: the face scene has no photo loader for " + path);
                return;
            }
            plugin.OnPhotoPick(path);
        };
    }
}
