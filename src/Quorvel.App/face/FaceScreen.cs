using System.Numerics;
using Quorvel.App.Cast;
using Quorvel.App.Names;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

namespace Quorvel.App.Face;

/// <summary>
/// Runs the face scene: the choice panel with a card per face, and the framing panel where the photo
/// sits under the mask in the centred screen square. Keeps the scene camera at one unit per screen
/// pixel (so a drag moves the photo exactly with the pointer) and the photo sized to the square
/// whatever the window's size.
/// </summary>
public sealed class FaceScreen : Component
{
    /// <summary>Side of the face square in the photo's own units (the 1080-wide layout).</summary>
    public const float SquareUnits = 1080f;

    /// <summary>The scene's parts; set by the scene before the screen starts.</summary>
    public FaceScreenParts? Parts { get; set; }

    private SceneObject? choicePanel => Parts?.ChoicePanel;
    private SceneObject? framingPanel => Parts?.FramingPanel;
    private SceneObject? photoRoot => Parts?.PhotoRoot;
    private Camera? sceneCamera => Parts?.SceneCamera;
    private UIRect? square => Parts?.Square;
    private UIRect? bandTop => Parts?.BandTop;
    private UIRect? bandBottom => Parts?.BandBottom;
    private UIRect? bandLeft => Parts?.BandLeft;
    private UIRect? bandRight => Parts?.BandRight;
    private Canvas? canvas => Parts?.Canvas;
    private OpenGalleryPlugin? gallery => Parts?.Gallery;
    private imgToMaterial? capture => Parts?.Capture;
    private DesktopFraming? framing => Parts?.Framing;
    private FaceAutoFit? autoFit => Parts?.AutoFit;
    private SelectionControls? selection => Parts?.Selection;
    private SelectorImgCanvas? selector => Parts?.Selector;
    private UIText? framingTitle => Parts?.FramingTitle;
    private SceneObject? controls => Parts?.Controls;
    private FramingBars? bars => Parts?.Bars;
    private UIButton? confirm => Parts?.Confirm;
    private SceneObject? emptyHint => Parts?.EmptyHint;
    private SceneObject? loading => Parts?.Loading;
    private UIButton? card1 => Parts?.Card1;
    private UIButton? card2 => Parts?.Card2;

    /// <summary>True once a photo has been shown in the square.</summary>
    public bool HasPhoto { get; private set; }

    private bool _pickPending;
    /// <summary>The gallery stopped the "Loading" animation on this screen; it does so once per screen.</summary>
    private bool _loadingStopped;
    /// <summary>The face the photo in the square belongs to; 0 before any.</summary>
    private int _photoOf;

    public override void Start()
    {
        if (gallery is not null)
        {
            gallery.PhotoShown += OnPhotoShown;
            gallery.LoadingStopped += OnLoadingStopped;
        }
        if (capture is not null)
        {
            capture.Captured += OnCaptured;
            capture.squareOnScreen = SquareOnScreen;
        }
        Layout();
        Refresh();
    }

    public override void OnDestroy()
    {
        if (gallery is not null)
        {
            gallery.PhotoShown -= OnPhotoShown;
            gallery.LoadingStopped -= OnLoadingStopped;
        }
        if (capture is not null) capture.Captured -= OnCaptured;
    }

    /// <summary>Opens the framing panel for character 1 or 2.</summary>
    public void EditFace(int character)
    {
        selector?.SetPjActivo(character);
        selection?.Refresh();
        if (framingPanel is not null) selector?.Activar(framingPanel);
        Refresh();
    }

    /// <summary>Back from the framing panel to the choice of dancers.</summary>
    public void CloseFraming()
    {
        if (framingPanel is not null && framingPanel.ActiveSelf) selector?.Desactivar(framingPanel);
        Refresh();
    }

    /// <summary>True while the framing panel is shown.</summary>
    public bool FramingOpen => framingPanel is { ActiveSelf: true };

    /// <summary>
    /// The back key: closes the framing panel as its back button does, and says whether it took the
    /// key. While a capture is under way (its controls are away) the key is taken and nothing else happens.
    /// </summary>
    public bool Back()
    {
        if (!FramingOpen) return false;
        if (controls is { ActiveSelf: false } && capture is { Object.ActiveSelf: true }) return true;
        CloseFraming();
        return true;
    }

    /// <summary>The photo buttons.</summary>
    public void PickPhoto(bool camera)
    {
        _pickPending = true;
        gallery?.OnClickOpenGalleryCamera(camera);
    }

    /// <summary>The confirm button: the face square becomes the face of the character being edited.</summary>
    public void Confirm()
    {
        if (capture is null) return;
        // The capture hides its own object when done; it must be showing for its routine to run.
        capture.Object.SetActive(true);
        controls?.SetActive(false);
        capture.TakeScreenshot();
    }

    private void OnPhotoShown(Sprite sprite)
    {
        HasPhoto = true;
        _photoOf = ActiveCharacter;
        _pickPending = false;
        framing?.Fit();
        autoFit?.Begin(sprite);
        // A photo that arrives while the dancers are being chosen (a drop, --photo) opens the framing.
        if (framingPanel is not null && !framingPanel.ActiveSelf) framingPanel.SetActive(true);
        Refresh();
    }

    private void OnLoadingStopped() => _loadingStopped = true;

    private void OnCaptured(int character, Texture2D face)
    {
        if (gallery?.imgNueva?.Sprite is { } photo && framing is not null)
            FramedPhotos.Of(Game).Keep(character, new FramedPhotos.Entry(photo, framing.FitScale, framing.Home, framing.Current));
        controls?.SetActive(true);
        selection?.Refresh();
        Refresh();
    }

    public override void Update()
    {
        Layout();
        Refresh();
    }

    /// <summary>Sizes the camera, the square and the photo for the current window.</summary>
    public void Layout()
    {
        int w = Game.ScreenWidth, h = Game.ScreenHeight;
        if (w <= 0 || h <= 0) return;
        int side = SquareSide(w, h, canvas?.ScaleFactor ?? 1);
        if (sceneCamera is not null)
        {
            sceneCamera.Orthographic = true;
            sceneCamera.OrthographicSize = h / 2f;
        }
        if (photoRoot is not null)
        {
            float k = side / SquareUnits;
            photoRoot.Transform.LocalScale = new Vector3(k, k, 1);
        }
        if (square is not null && canvas is not null)
        {
            float units = side / canvas.ScaleFactor;
            square.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(units));
            float band = MathF.Max(0, (canvas.Size.Y - units) / 2);
            if (bandTop is not null) bandTop.SizeDelta = new Vector2(canvas.Size.X + 4, band);
            if (bandBottom is not null) bandBottom.SizeDelta = new Vector2(canvas.Size.X + 4, band);
            float sideBand = MathF.Max(0, (canvas.Size.X - units) / 2);
            if (bandLeft is not null) bandLeft.SizeDelta = new Vector2(sideBand, canvas.Size.Y - 2 * band);
            if (bandRight is not null) bandRight.SizeDelta = new Vector2(sideBand, canvas.Size.Y - 2 * band);
            bars?.Apply(canvas.Size, units);
        }
    }

    /// <summary>Band (layout units) above and below the square that holds a full-size row of controls.</summary>
    public const float RowBand = FramingBars.RowHeight + 24;

    /// <summary>
    /// The face square's side in pixels: the window's shorter side, except on a near-square window, where it gives up
    /// just enough for the controls to have a full-size row above and below it (or a band beside it), instead of the
    /// controls shrinking into its corners. <paramref name="scale"/> is the canvas's pixels per layout unit.
    /// </summary>
    public static int SquareSide(int width, int height, float scale)
    {
        int side = Math.Min(width, height);
        float units = side / scale, canvasX = width / scale, canvasY = height / scale;
        if ((canvasY - units) / 2 >= RowBand || (canvasX - units) / 2 >= FramingBars.MinSideBand) return side;
        float best = Math.Max(canvasY - 2 * RowBand, canvasX - 2 * FramingBars.MinSideBand) * scale;
        // A window too small to give anything up keeps the whole square, the controls in its corners.
        return best >= side * 0.6f ? (int)best : side;
    }

    /// <summary>The face square in screen pixels (bottom-left origin), centred on the window: what a capture reads.</summary>
    public RectInt SquareOnScreen()
    {
        int w = Game.ScreenWidth, h = Game.ScreenHeight;
        int side = SquareSide(w, h, canvas?.ScaleFactor ?? 1);
        return new RectInt((w - side) / 2, (h - side) / 2, side, side);
    }

    private int ActiveCharacter => Game.Store.GetInt(StoredKeys.PjActivo, 1) == 1 ? 1 : 2;

    /// <summary>A face confirmed before comes back with its own photo, framed as it was confirmed.</summary>
    private void ShowKeptPhoto(int character)
    {
        if (FramedPhotos.Of(Game).For(character) is not { } kept || gallery?.imgNueva is not { } image) return;
        _photoOf = character;
        image.Object.SetActive(true);
        image.Color = ColorF.White;
        image.Sprite = kept.Photo;
        HasPhoto = true;
        autoFit?.Clear();
        framing?.Restore(kept.FitScale, kept.Home, kept.Pose);
    }

    private void Refresh()
    {
        bool framingShown = framingPanel is { ActiveSelf: true };
        if (framingShown && !_pickPending && _photoOf != ActiveCharacter) ShowKeptPhoto(ActiveCharacter);
        // Back after a capture that did not finish (the panel was closed meanwhile).
        if (controls is { ActiveSelf: false } && (!framingShown || capture is null || !capture.Object.ActiveSelf)) controls.SetActive(true);
        if (photoRoot is not null && photoRoot.ActiveSelf != framingShown) photoRoot.SetActive(framingShown);
        if (choicePanel is not null && choicePanel.ActiveSelf == framingShown) choicePanel.SetActive(!framingShown);
        emptyHint?.SetActive(!HasPhoto);
        loading?.SetActive(_pickPending && !_loadingStopped);
        if (confirm is not null) confirm.Interactable = HasPhoto;

        var store = Game.Store;
        int active = ActiveCharacter;
        int kind = store.GetInt(active == 1 ? StoredKeys.Personaje1 : StoredKeys.Personaje2, 1);
        if (framingTitle is not null)
            framingTitle.Text = Texts.Pick(Game, FaceTexts.FacePrefix) + active + " · " + KindName(kind);

        bool two = store.GetInt(StoredKeys.NumCharacters, 1) != 1;
        card2?.Object.SetActive(two);
        if (card1?.Object.GetComponent<UIRect>() is { } r1) r1.AnchoredPosition = new Vector2(two ? -250 : 0, r1.AnchoredPosition.Y);
        if (card2?.Object.GetComponent<UIRect>() is { } r2) r2.AnchoredPosition = new Vector2(250, r2.AnchoredPosition.Y);
    }

    private string KindName(int kind) => kind == 1 ? Texts.Pick(Game, FaceTexts.Boy) : Texts.Pick(Game, FaceTexts.Girl);
}
