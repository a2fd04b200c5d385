using Quorvel.App.Hosting;
using Quorvel.App.Names;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Platform.Imaging;

namespace Quorvel.App.Cast;

/// <summary>
/// --face1 … --face5: fills the face holders from image files and raises their ready flags, for demos
/// and tests without the face screen. Start-up clears the flags, so the faces go in when the first scene
/// after the launch scene has loaded.
/// </summary>
public static class FaceFiles
{
    /// <summary>Largest side of a face texture made from a file.</summary>
    public const int MaxSide = 1024;

    public static void Setup(Game game, AppSettings settings)
    {
        var files = settings.FaceFileList;
        if (files.All(f => f is null)) return;
        bool done = false;
        game.Scenes.SceneLoaded += name =>
        {
            if (done || name == SceneNames.Launch) return;
            done = true;
            FaceHolders.Ensure(game);
            for (int n = 1; n <= files.Count; n++)
                if (files[n - 1] is { } file) Apply(game, n, file);
        };
    }

    /// <summary>Puts the picture at <paramref name="path"/> on face holder 1 to 5 and raises its flag; false (logged) when it cannot be read.</summary>
    public static bool Apply(Game game, int character, string path)
    {
        var texture = LoadSquare(path, out var error);
        if (texture is null)
        {
            game.Log.Error($"aaa FaceFiles-1: face {character} from '{path}' cannot be used: {error}");
            return false;
        }
        var material = FaceSlots.Face(character);
        if (material is null)
        {
            game.Log.Error($"aaa FaceFiles-2: no face holder {character} to fill");
            return false;
        }
        // The holder's own material: heads already dressed with it show the new face at once.
        material.MainTexture = texture;
        FaceSlots.SetTone(game, character, FaceSkinTone.Measure(texture));
        FaceFeatureStore.Of(game).Find(character, texture);
        FaceSlots.MarkReady(game, character);
        game.Log.Info($"aaa FaceFiles-3: face {character} from {Path.GetFileName(path)} ({texture.Width}x{texture.Height})");
        return true;
    }

    /// <summary>The centred square of an image file as an opaque texture with mipmaps, at most <see cref="MaxSide"/> wide.</summary>
    public static Texture2D? LoadSquare(string path, out string? error)
    {
        var image = ImageDecoder.Load(Path.GetFullPath(path), MaxSide, out error);
        if (image is null) return null;
        var square = CentredSquare.Of(image);
        var texture = Texture2D.FromRgba(square.Width, square.Height, square.Pixels, TextureFormat.RGB24);
        texture.Name = "FaceFromFile";
        return texture;
    }
}
