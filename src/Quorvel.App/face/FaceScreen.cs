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

    private FaceScreenParts? _parts;

    /// <summary>The scene's parts; set by the scene before the screen starts.</summary>
    public FaceScreenParts Parts
    {
        get => _parts ?? throw new InvalidOperationException("The face screen was used before its scene handed it its parts.");
        set => _parts = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>True once a photo has been shown in the square.</summary>
    public bool HasPhoto { get; private set; }

    /// <summary>True while the square holds a photo for face <paramref name="character"/> (confirmed or not).</summary>
    public bool HasPhotoFor(int character) => HasPhoto && _photoOf == character;

    private bool _pickPending;
    /// <summary>The gallery stopped the "Loading" animation on this screen; it does so once per screen.</summary>
    private bool _loadingStopped;
    /// <summary>The face the photo in the square belongs to; 0 before any.</summary>
    private int _photoOf;

    public override void Start()
    {
        Parts.Gallery.PhotoShown += OnPhotoShown;
        Parts.Gallery.LoadingStopped += OnLoadingStopped;
        Parts.Capture.Captured += OnCaptured;
        Parts.Capture.squareOnScreen = SquareOnScreen;
        Layout();
        Refresh();
    }

    public override void OnDestroy()
    {
        if (_parts is not { } p) return;
        p.Gallery.PhotoShown -= OnPhotoShown;
        p.Gallery.LoadingStopped -= OnLoadingStopped;
        p.Capture.Captured -= OnCaptured;
    }

    /// <summary>Opens the framing panel for character 1 to 5.</summary>
    public void EditFace(int character)
    {
        var p = Parts;
        p.Selector.SetPjActivo(character);
        p.Selection.Refresh();
        p.Selector.Activar(p.FramingPanel);
        Refresh();
    }

    /// <summary>Back from the framing panel to the choice of dancers.</summary>
    public void CloseFraming()
    {
        if (Parts.FramingPanel.ActiveSelf) Parts.Selector.Desactivar(Parts.FramingPanel);
        Refresh();
    }

    /// <summary>True while the framing panel is shown.</summary>
    public bool FramingOpen => Parts.FramingPanel.ActiveSelf;

    /// <summary>
    /// The back key: closes the framing panel as its back button does, and says whether it took the
    /// key. While a capture is under way (its controls are away) the key is taken and nothing else happens.
    /// </summary>
    public bool Back()
    {
        if (!FramingOpen) return false;
        if (!Parts.Controls.ActiveSelf && Parts.Capture.Object.ActiveSelf) return true;
        CloseFraming();
        return true;
    }

    /// <summary>The photo buttons.</summary>
    public void PickPhoto(bool camera)
    {
        _pickPending = true;
        Parts.Gallery.OnClickOpenGalleryCamera(camera);
    }

    /// <summary>The confirm button: the face square becomes the face of the character being edited.</summary>
    public void Confirm()
    {
        var p = Parts;
        // The capture hides its own object when done; it must be showing for its routine to run.
        p.Capture.Object.SetActive(true);
        p.Controls.SetActive(false);
        p.Capture.TakeScreenshot();
    }

    private void OnPhotoShown(Sprite sprite)
    {
        var p = Parts;
        HasPhoto = true;
        _photoOf = ActiveCharacter;
        _pickPending = false;
        p.Framing.Fit();
        p.AutoFit.Begin(sprite);
        // A photo that arrives while the dancers are being chosen (a drop, --photo) opens the framing.
        if (!p.FramingPanel.ActiveSelf) p.FramingPanel.SetActive(true);
        Refresh();
    }

    private void OnLoadingStopped() => _loadingStopped = true;

    /// <summary>
    /// A click on a recent face: its photo comes back in the square framed as it was confirmed, and its face becomes the
    /// face of the character being edited exactly as if it had just been confirmed.
    /// </summary>
    public void UseRecentFace(RecentFaces.Entry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        RecentFaces.Of(Game).Load(entry, loaded =>
        {
            if (loaded is null || IsDestroyed || Parts.Gallery.imgNueva is not { } image) return;
            var p = Parts;
            _photoOf = ActiveCharacter;
            _pickPending = false;
            image.Object.SetActive(true);
            image.Color = ColorF.White;
            image.Sprite = loaded.Photo;
            HasPhoto = true;
            p.AutoFit.Clear();
            p.Framing.Restore(loaded.Entry.FitScale, loaded.Entry.Home, loaded.Entry.Pose);
            p.Capture.UseFace(loaded.Face);
        });
    }

    private void OnCaptured(int character, Texture2D face)
    {
        var p = Parts;
        if (p.Gallery.imgNueva?.Sprite is { } photo)
        {
            FramedPhotos.Of(Game).Keep(character, new FramedPhotos.Entry(photo, p.Framing.FitScale, p.Framing.Home, p.Framing.Current));
            // Kept as the newest recent face; a photo that came from one moves that one up instead.
            var recent = RecentFaces.Of(Game);
            recent.Add(face, photo, p.Framing.FitScale, p.Framing.Home, p.Framing.Current, recent.IdOf(photo));
        }
        p.Controls.SetActive(true);
        p.Selection.Refresh();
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
        var p = Parts;
        var canvas = p.Canvas;
        int side = SquareSide(w, h, canvas.ScaleFactor);
        p.SceneCamera.Orthographic = true;
        p.SceneCamera.OrthographicSize = h / 2f;
        float k = side / SquareUnits;
        p.PhotoRoot.Transform.LocalScale = new Vector3(k, k, 1);
        float units = side / canvas.ScaleFactor;
        p.Square.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(units));
        float band = MathF.Max(0, (canvas.Size.Y - units) / 2);
        p.BandTop.SizeDelta = new Vector2(canvas.Size.X + 4, band);
        p.BandBottom.SizeDelta = new Vector2(canvas.Size.X + 4, band);
        float sideBand = MathF.Max(0, (canvas.Size.X - units) / 2);
        p.BandLeft.SizeDelta = new Vector2(sideBand, canvas.Size.Y - 2 * band);
        p.BandRight.SizeDelta = new Vector2(sideBand, canvas.Size.Y - 2 * band);
        p.Bars.Apply(canvas.Size, units);
    }

    /// <summary>Band (layout units) above and below the square that holds a full-size row of controls.</summary>
    public const float RowBand = FramingBars.RowHeight + 24;

    /// <summary>Side band (layout units) a wide window keeps beside the square for its controls drawn larger.</summary>
    public const float WideSideBand = 560f;

    /// <summary>Side band (layout units) that holds the face tabs at their built size.</summary>
    public const float TabsSideBand = 784f;

    /// <summary>
    /// The face square's side in pixels: the window's shorter side, except on a near-square window, where it gives up
    /// just enough for the controls to have a full-size row above and below it (or a band beside it), instead of the
    /// controls shrinking into its corners, and on a wide window narrower than 16:9, where it gives up enough for side
    /// bands that hold the controls larger than the portrait layout, the face tabs beside it or above it.
    /// <paramref name="scale"/> is the canvas's pixels per layout unit.
    /// </summary>
    public static int SquareSide(int width, int height, float scale)
    {
        int side = Math.Min(width, height);
        float units = side / scale, canvasX = width / scale, canvasY = height / scale;
        if (canvasX >= Widgets.LandscapeArrangement.WideFrom * canvasY)
        {
            float wide = Math.Max(canvasX - 2 * TabsSideBand, Math.Min(canvasY - 2 * FramingBars.TabsOnTopBand, canvasX - 2 * WideSideBand));
            return wide < units ? (int)(wide * scale) : side;
        }
        if ((canvasY - units) / 2 >= RowBand || (canvasX - units) / 2 >= FramingBars.MinSideBand) return side;
        float best = Math.Max(canvasY - 2 * RowBand, canvasX - 2 * FramingBars.MinSideBand) * scale;
        // A window too small to give anything up keeps the whole square, the controls in its corners.
        return best >= side * 0.6f ? (int)best : side;
    }

    /// <summary>The face square in screen pixels (bottom-left origin), centred on the window: what a capture reads.</summary>
    public RectInt SquareOnScreen()
    {
        int w = Game.ScreenWidth, h = Game.ScreenHeight;
        int side = SquareSide(w, h, Parts.Canvas.ScaleFactor);
        return new RectInt((w - side) / 2, (h - side) / 2, side, side);
    }

    private int ActiveCharacter => FaceSlots.ActiveFace(Game);

    /// <summary>A face confirmed before comes back with its own photo, framed as it was confirmed.</summary>
    private void ShowKeptPhoto(int character)
    {
        var p = Parts;
        if (FramedPhotos.Of(Game).For(character) is not { } kept || p.Gallery.imgNueva is not { } image) return;
        _photoOf = character;
        image.Object.SetActive(true);
        image.Color = ColorF.White;
        image.Sprite = kept.Photo;
        HasPhoto = true;
        p.AutoFit.Clear();
        p.Framing.Restore(kept.FitScale, kept.Home, kept.Pose);
    }

    private void Refresh()
    {
        var p = Parts;
        bool framingShown = p.FramingPanel.ActiveSelf;
        if (framingShown && !_pickPending && _photoOf != ActiveCharacter) ShowKeptPhoto(ActiveCharacter);
        // Back after a capture that did not finish (the panel was closed meanwhile).
        if (!p.Controls.ActiveSelf && (!framingShown || !p.Capture.Object.ActiveSelf)) p.Controls.SetActive(true);
        if (p.PhotoRoot.ActiveSelf != framingShown) p.PhotoRoot.SetActive(framingShown);
        if (p.ChoicePanel.ActiveSelf == framingShown) p.ChoicePanel.SetActive(!framingShown);
        p.EmptyHint.SetActive(!HasPhoto);
        p.Loading.SetActive(_pickPending && !_loadingStopped);
        p.Confirm.Interactable = HasPhoto;

        int active = ActiveCharacter;
        int kind = FaceSlots.Kind(Game, active);
        p.FramingTitle.Text = Texts.Pick(Game, FaceTexts.FacePrefix) + active + " · " + KindName(kind);

        int count = FaceSlots.DancerCount(Game);
        var cards = p.Cards;
        bool wide = Widgets.LandscapeArrangement.IsWide(Game);
        for (int i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            bool shown = i < count;
            if (card.Object.ActiveSelf != shown) card.Object.SetActive(shown);
            if (!shown || card.Object.GetComponent<UIRect>() is not { } r) continue;
            var (position, scale) = wide ? WideCardPlace(i, count, p.Canvas.Size) : CardPlace(i, count);
            r.AnchorMin = r.AnchorMax = wide ? new Vector2(0.5f) : new Vector2(0.5f, 1f);
            r.AnchoredPosition = new Vector2(position.X, position.Y);
            r.Object.Transform.LocalScale = new Vector3(scale, scale, 1);
        }
    }

    /// <summary>Scale of the choice of dancers on a wide canvas (left column).</summary>
    public static float WideChoiceScale(Vector2 canvas) => Widgets.LandscapeArrangement.Scaled(1.4f, canvas);

    /// <summary>Width (layout units) of the choice of dancers' widest row at its built size.</summary>
    public const float ChoiceWidth = 1040f;

    /// <summary>The left column's middle on a wide canvas, from the canvas's middle: the choice of dancers, against the left margin.</summary>
    public static float WideChoiceX(Vector2 canvas) => -canvas.X / 2 + 2 * Content.Pictures.Theme.Margin + ChoiceWidth / 2 * WideChoiceScale(canvas);

    /// <summary>The right column on a wide canvas: its middle from the canvas's middle, and its width.</summary>
    public static (float X, float Width) WideCardsColumn(Vector2 canvas)
    {
        float left = WideChoiceX(canvas) + ChoiceWidth / 2 * WideChoiceScale(canvas) + Content.Pictures.Theme.Margin;
        float right = canvas.X / 2 - Content.Pictures.Theme.Margin;
        return ((left + right) / 2, right - left);
    }

    /// <summary>How far below the canvas's middle the wide cards end, whatever their number; their hint goes under it.</summary>
    public const float WideCardsBottom = -420f;

    /// <summary>
    /// Face card <paramref name="index"/> of <paramref name="count"/> on a wide canvas of <paramref name="canvas"/> units,
    /// from the canvas's middle: the portrait arrangement larger (as much as the right column's width allows), in the right
    /// column, its foot on <see cref="WideCardsBottom"/>.
    /// </summary>
    public static (Vector2 Position, float Scale) WideCardPlace(int index, int count, Vector2 canvas)
    {
        const float cardW = 460, cardH = 560, gap = 40;
        var (column, width) = WideCardsColumn(canvas);
        float grow = Widgets.LandscapeArrangement.Scaled(1.5f, canvas);
        if (count <= 2)
        {
            grow = Math.Min(grow, (width + gap) / (count * (cardW + gap)));
            float x = count <= 1 ? 0 : (index == 0 ? -1 : 1) * (cardW * grow + gap) / 2;
            return (new Vector2(column + x, WideCardsBottom + cardH / 2 * grow), grow);
        }
        int top = Math.Min(3, count), rows = count > top ? 2 : 1;
        int row = index < top ? 0 : 1;
        int inRow = row == 0 ? top : count - top;
        int col = row == 0 ? index : index - top;
        float scale = Math.Min(0.6f * grow, (width - (top - 1) * gap) / (top * cardW));
        float pitch = cardH * scale + gap;
        float y = WideCardsBottom + cardH / 2 * scale + (rows - 1 - row) * pitch;
        return (new Vector2(column + (col - (inRow - 1) / 2f) * (cardW * scale + gap), y), scale);
    }

    /// <summary>Where face card <paramref name="index"/> (from 0) of <paramref name="count"/> sits and how large: one or two side by side, a group in two rows.</summary>
    public static (Vector2 Position, float Scale) CardPlace(int index, int count)
    {
        const float y = -980;
        if (count <= 1) return (new Vector2(0, y), 1f);
        if (count == 2) return (new Vector2(index == 0 ? -250 : 250, y), 1f);
        // Three to five: the first row holds up to three cards, the second the rest, each row centred.
        int top = Math.Min(3, count);
        int row = index < top ? 0 : 1;
        int inRow = row == 0 ? top : count - top;
        int col = row == 0 ? index : index - top;
        const float scale = 0.6f, step = 320;
        float x = (col - (inRow - 1) / 2f) * step;
        return (new Vector2(x, y + 175 - row * 355), scale);
    }

    private string KindName(int kind) => kind == 1 ? Texts.Pick(Game, FaceTexts.Boy) : Texts.Pick(Game, FaceTexts.Girl);
}
