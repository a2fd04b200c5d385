using System.Collections;
using System.Numerics;
using Quorvel.App.Names;
using Quorvel.App.Widgets;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Net;
using Quorvel.Engine.Rendering;
using Quorvel.Platform.Pickers;

namespace Quorvel.App.Face;

/// <summary>
/// Fetches the photo of the face scene: from the camera, from the gallery (or a file dropped on the
/// window), or from a file path handed to <see cref="OnPhotoPick"/>, and shows it in <see cref="imgNueva"/>.
/// </summary>
public sealed class OpenGalleryPlugin : Component
{
    /// <summary>Size limit of every photo load and of the camera.</summary>
    public const int MaxSize = 1080;

    public const string GalleryTitle = "Select a PNG image";
    public const string GalleryMime = "image/png";

    /// <summary>Shows the photo; made visible and opaque white when a pick starts.</summary>
    public ImageControl? imgNueva;

    /// <summary>The photo last loaded by the camera or the file route.</summary>
    public Texture2D? texture;

    /// <summary>The file route's read request, kept while the route waits for it.</summary>
    public WebRequest? www;

    /// <summary>Seconds the gallery's preview quad stays.</summary>
    public const float PreviewSeconds = 5f;

    private ICameraPicker? Camera => Game.Services.Get<ICameraPicker>();
    private IGalleryPicker? Gallery => Game.Services.Get<IGalleryPicker>();

    public override void Start()
    {
        _ = Camera?.RequestPermission();
        texture = new Texture2D(2, 2);
    }

    public override void Update()
    {
        // A picture file dropped on the window answers an open gallery pick, or is taken as one.
        foreach (var path in Game.Input.DroppedFiles)
        {
            if (Gallery?.OfferDroppedFile(path) == true) continue;
            OnGalleryResult(Path.GetFullPath(path));
        }
    }

    /// <summary>The photo buttons: the camera when <paramref name="isCam"/> is true, else the gallery.</summary>
    public void OnClickOpenGalleryCamera(bool isCam)
    {
        if (imgNueva is not null)
        {
            imgNueva.Object.SetActive(true);
            imgNueva.Color = new ColorF(1, 1, 1, 1);
        }
        if (isCam)
        {
            _ = Camera?.RequestPermission();
            TakePicture(MaxSize);
            return;
        }
        var gallery = Gallery;
        if (gallery is null)
        {
            LogError("No gallery picker is set up.");
            return;
        }
        _ = gallery.GetImageFromGallery(OnGalleryResult, GalleryTitle, GalleryMime);
    }

    public void TakePicture(int maxSize)
    {
        var camera = Camera;
        var permission = camera?.TakePicture(path => OnCameraResult(path, maxSize), maxSize) ?? PermissionStatus.Denied;
        Log("Permission result: " + permission);
        StopLoading();
    }

    private void OnCameraResult(string? path, int maxSize)
    {
        if (!IsAlive()) return;
        // Written before the path is tested: a cancelled capture stores an empty path.
        Game.Store.SetString(StoredKeys.ImagesPath, path ?? "");
        Log("Image path: " + path);
        if (path is null) return;
        StartRoutine(WhenLoaded(Load(Camera, path, maxSize), loaded =>
        {
            texture = loaded;
            if (loaded is not null) Show(new Sprite(loaded, new RectF(0, 0, loaded.Width, loaded.Height), new Vector2(0.5f, 0.5f), 100f));
        }));
    }

    private void OnGalleryResult(string? path)
    {
        if (!IsAlive()) return;
        // The gallery route stops the "Loading" animation too, whatever the answer.
        StopLoading();
        Log("Image path: " + path);
        if (path is null) return;
        StartRoutine(WhenLoaded(Load(Gallery, path, MaxSize), loaded =>
        {
            if (loaded is null) return;
            ShowPreviewQuad(loaded);
            Show(Sprite.Create(loaded, new Vector2(0.5f, 0.5f)));
        }));
    }

    private int _answers;

    /// <summary>
    /// Waits for a photo decoding off the main thread, logs a failure, then hands over the result unless a later
    /// answer came in meanwhile: the answer that arrives last decides the photo, however long each takes to decode.
    /// </summary>
    private IEnumerator WhenLoaded(PendingPhoto load, Action<Texture2D?> use)
    {
        int answer = ++_answers;
        yield return load;
        var loaded = load.Texture;
        if (loaded is null)
        {
            Game.Log.Info($"Photo not loaded ({load.Error}): {load.Path}");
            Log("Couldn't load texture from " + load.Path);
        }
        if (answer == _answers) use(loaded);
    }

    /// <summary>A short-lived quad with the picked picture in front of the main camera.</summary>
    private void ShowPreviewQuad(Texture2D picture)
    {
        var cam = Game.MainCamera;
        if (cam is null) return;
        var quad = Game.CreateObject("GalleryPreview");
        quad.Transform.Position = cam.Transform.Position + 2.5f * cam.Transform.Forward;
        quad.Transform.Rotation = cam.Transform.Rotation;
        quad.Transform.LocalScale = new Vector3(1, (float)picture.Height / picture.Width, 1);
        var r = quad.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Quad();
        var material = new Material { MainTexture = picture };
        if (!material.IsShaderSupported) material.Shader = "Legacy Shaders/Diffuse";
        r.Material = material;
        Game.Destroy(quad, PreviewSeconds);
    }

    /// <summary>The file route: loads the photo at <paramref name="filePath"/>.</summary>
    public void OnPhotoPick(string filePath)
    {
        StartRoutine(LoadImageinImageView(filePath));
        Game.Store.SetString(StoredKeys.ImagesPath, filePath);
    }

    public IEnumerator LoadImageinImageView(string filePath)
    {
        www = Game.Http.Get(FileUri.FromPath(filePath));
        // Only the completion matters: a failed read still lets the loader say what is wrong.
        yield return www;
        yield return OnImageReceived(filePath);
        StopLoading();
    }

    /// <summary>Loads the photo at <paramref name="path"/> (a routine: the decoding runs off the main thread) and shows it.</summary>
    public IEnumerator OnImageReceived(string path) => WhenLoaded(Load(Camera, path, MaxSize), loaded =>
    {
        texture = loaded;
        if (loaded is not null) Show(Sprite.Create(loaded, new Vector2(0.5f, 0.5f)));
    });

    private static PendingPhoto Load(IPhotoLoader? loader, string path, int maxSize) =>
        loader?.LoadImageAtPath(path, maxSize, true, true, false) ?? PhotoTextureLoader.Start(path, maxSize, true, true, false);

    private void Show(Sprite sprite)
    {
        if (imgNueva is not null) imgNueva.Sprite = sprite;
        PhotoShown?.Invoke(sprite);
    }

    /// <summary>Raised when a new photo is shown (the scene resets its framing).</summary>
    public event Action<Sprite>? PhotoShown;

    /// <summary>Raised when a pick has been answered far enough for the "Loading" animation to stop ("stopLoading" is set then).</summary>
    public event Action? LoadingStopped;

    private void StopLoading()
    {
        Game.Store.SetInt(StoredKeys.StopLoading, 1);
        LoadingStopped?.Invoke();
    }

    private bool IsAlive() => !IsDestroyed && Object.IsAlive;
}
