using System.Numerics;
using Quorvel.App.Cast;
using Quorvel.App.Content.Pictures;
using Quorvel.App.Face;
using Quorvel.App.Names;
using Quorvel.App.Shell;
using Quorvel.App.Stage;
using Quorvel.App.Widgets;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

namespace Quorvel.App.Scenes;

/// <summary>
/// "0_PonerCaras": first the choice of dancers with a card per face, then, for the face being edited,
/// the photo under the face mask in the centred screen square, the camera and gallery buttons, turn
/// and reset, and confirm. The photo is a scene sprite at one unit per screen pixel; the mask, the
/// guides and the controls are UI over it.
/// </summary>
public sealed class FaceSceneBuilder : ISceneBuilder
{
    /// <summary>Height of the bands above and below the square in the 1080 × 1920 layout.</summary>
    public const float BandUnits = 420f;

    public IEnumerable<string> SceneNames => [Names.SceneNames.FaceScene];

    public void Build(Game game, string sceneName)
    {
        bool es = Texts.IsSpanish(game);
        FaceHolders.Ensure(game);
        var cam = SceneCamera(game);
        var nav = SceneKit.Script<sceneManager>(game, "SceneManager");
        var selector = SceneKit.Script<SelectorImgCanvas>(game, "SelectorImgCanvas");
        var photoScreen = SceneKit.Script<ImgSelectionSceneController>(game, "ImgSelectionSceneController");
        var gallery = SceneKit.Script<OpenGalleryPlugin>(game, "OpenGalleryPlugin");
        // The face materials the capture writes; their holders carry them to the dances.
        var cara1 = FaceRenderer(game, "CaraMaterial1");
        var cara2 = FaceRenderer(game, "CaraMaterial2");
        var groupCaras = new[] { FaceRenderer(game, "CaraMaterial3"), FaceRenderer(game, "CaraMaterial4"), FaceRenderer(game, "CaraMaterial5") };
        var photo = Photo(game, gallery);
        var (screenObj, screen, framing, autoFit) = Screen(game, photo.Object);

        var canvasObj = Ui.Canvas(game);
        var choice = ChoicePanel(canvasObj, screen, selector, photoScreen, nav, es);
        var mask = FramingMask(canvasObj, cara1, cara2, es);
        (mask.Capture.caraMaterial3, mask.Capture.caraMaterial4, mask.Capture.caraMaterial5) = (groupCaras[0], groupCaras[1], groupCaras[2]);
        NextFaceButton(mask.Guides, autoFit, es);
        // While the square is empty: one click on a face confirmed before, this run or an earlier one.
        RecentFacesStrip.Build(mask.EmptyHint, new Vector2(0.5f), new Vector2(0, -340), screen.UseRecentFace, es, Theme.TextSoft);
        LivePreview(mask.Guides, screenObj, screen, framing, photo.Sprite);
        var loadingText = Ui.Text(mask.Guides, "LoadingText", "Loading", new Vector2(0.5f), new Vector2(0, -220), new Vector2(600, 80),
            Theme.BodySize, Theme.Accent, font: "bold");
        photoScreen.LoadingText = loadingText;
        var controls = FramingControls(mask.Panel, screen, framing, autoFit, choice.Selection, es);
        mask.Panel.SetActive(false);
        // While a photo is framed, Escape is the framing panel's own back, to the choice of dancers.
        mask.Panel.AddComponent<BackHandler>().Back = () => screen.Back();

        screen.Parts = new FaceScreenParts
        {
            ChoicePanel = choice.Panel,
            FramingPanel = mask.Panel,
            PhotoRoot = photo.Root,
            SceneCamera = cam,
            Canvas = canvasObj.GetComponent<Canvas>()!,
            Square = mask.Square,
            BandTop = mask.BandTop,
            BandBottom = mask.BandBottom,
            BandLeft = mask.BandLeft,
            BandRight = mask.BandRight,
            Gallery = gallery,
            Capture = mask.Capture,
            Framing = framing,
            AutoFit = autoFit,
            Selection = choice.Selection,
            Selector = selector,
            FramingTitle = controls.Title,
            Controls = controls.Root,
            Bars = controls.Bars,
            Confirm = controls.Confirm,
            EmptyHint = mask.EmptyHint,
            Loading = loadingText.Object,
            Cards = choice.Cards,
        };
    }

    /// <summary>
    /// Orthographic, so the photo's size on screen does not depend on its distance from the camera.
    /// No view size is set here; the camera goes to FaceScreen in Parts.
    /// </summary>
    private static Camera SceneCamera(Game game)
    {
        var camObj = game.CreateObject("Main Camera");
        camObj.Tag = Tags.MainCamera;
        camObj.Transform.Position = new Vector3(0, 0, 10);
        var cam = camObj.AddComponent<Camera>();
        cam.ClearColor = Theme.Background;
        cam.Orthographic = true;
        return cam;
    }

    /// <summary>
    /// Root and Object are kept apart because they change for different reasons: the root follows
    /// the window, the child follows the user's gestures. One object for both would mix the framing
    /// with the window's size.
    /// </summary>
    private readonly record struct PhotoParts(SceneObject Root, SceneObject Object, SpriteRenderer Sprite);

    /// <summary>The photo: a scene sprite the gestures move, under a root that scales with the window.</summary>
    private static PhotoParts Photo(Game game, OpenGalleryPlugin gallery)
    {
        var photoRoot = game.CreateObject("PhotoRoot");
        var photoObj = game.CreateObject("Photo", photoRoot);
        var photoSprite = photoObj.AddComponent<SpriteRenderer>();
        gallery.imgNueva = ImageControl.Of(photoSprite, new Vector2(FaceScreen.SquareUnits));
        return new PhotoParts(photoRoot, photoObj, photoSprite);
    }

    /// <summary>The screen's script with the gestures that move the photo.</summary>
    private static (SceneObject Object, FaceScreen Screen, DesktopFraming Framing, FaceAutoFit AutoFit) Screen(Game game, SceneObject photo)
    {
        // The mover and the framing script hold the same photo, while the auto-fit is given no
        // photo and works through the framing script. The mover is not returned, because no later
        // step of the build needs it.
        var screenObj = game.CreateObject("FaceScreen");
        var screen = screenObj.AddComponent<FaceScreen>();
        var mover = screenObj.AddComponent<MoverRotarEscalar>();
        mover.Imagen = photo;
        var framing = screenObj.AddComponent<DesktopFraming>();
        framing.photo = photo;
        var autoFit = screenObj.AddComponent<FaceAutoFit>();
        autoFit.framing = framing;
        return (screenObj, screen, framing, autoFit);
    }

    private readonly record struct ChoiceParts(SceneObject Panel, SelectionControls Selection, IReadOnlyList<UIButton> Cards);

    /// <summary>The choice of dancers: the characters, a card per face, and the way on.</summary>
    private static ChoiceParts ChoicePanel(SceneObject canvasObj, FaceScreen screen, SelectorImgCanvas selector,
        ImgSelectionSceneController photoScreen, sceneManager nav, bool es)
    {
        var choice = Ui.Group(canvasObj, "PanelPersonajes");
        var backdrop = Ui.Fill(choice, "Backdrop", ColorF.White, Art.Backdrop(Backdrops.Plain));
        backdrop.RaycastTarget = true;
        backdrop.Object.AddComponent<CoverFit>();
        var (home, _) = Ui.Header(choice, FaceTexts.PickDancers.In(es), photoScreen.homePulsado);
        Ui.SetStyle(home, ButtonStyle.Glass);
        var selection = SelectionControls.Build(choice, selector);
        var cards = Enumerable.Range(1, FaceSlots.MaxFaces).Select(n => FaceCard(choice, n, screen, es)).ToArray();
        var cardsHint = Ui.Text(choice, "CardsHint", FaceTexts.TapAFace.In(es), new Vector2(0.5f, 1f),
            new Vector2(0, -1340), new Vector2(960, 70), Theme.BodySize, Theme.TextSoft);
        var swap = SwapButton(choice, cardsHint.Object, es);
        var next = NextButtons(choice, nav, es);
        WideChoice(choice, selection, cardsHint.Object, swap, next);
        return new ChoiceParts(choice, selection, cards);
    }

    private readonly record struct MaskParts(SceneObject Panel, imgToMaterial Capture, UIRect Square, SceneObject Guides, SceneObject EmptyHint,
        UIRect BandTop, UIRect BandBottom, UIRect BandLeft, UIRect BandRight);

    /// <summary>The framing panel's capture, the dimmed bands round the square, and the mask, lettering and hint in it.</summary>
    private static MaskParts FramingMask(SceneObject canvasObj, Renderer cara1, Renderer cara2, bool es)
    {
        var framingPanel = Ui.Group(canvasObj, "PanelFoto");
        var capture = framingPanel.AddComponent<imgToMaterial>();
        capture.caraMaterial = cara1;
        capture.caraMaterial2 = cara2;

        var bandTop = Ui.Image(framingPanel, "BandTop", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(4000, BandUnits), Theme.Scrim);
        bandTop.SetPivot(new Vector2(0.5f, 1f));
        bandTop.RaycastTarget = false;
        var bandBottom = Ui.Image(framingPanel, "BandBottom", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(4000, BandUnits), Theme.Scrim);
        bandBottom.SetPivot(new Vector2(0.5f, 0f));
        bandBottom.RaycastTarget = false;

        var bandLeft = Ui.Image(framingPanel, "BandLeft", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0, 4000), Theme.Scrim);
        bandLeft.RaycastTarget = false;
        var bandRight = Ui.Image(framingPanel, "BandRight", new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(0, 4000), Theme.Scrim);
        bandRight.RaycastTarget = false;

        var square = Ui.Rect(framingPanel, "FaceSquare", new Vector2(0.5f), Vector2.Zero, new Vector2(FaceScreen.SquareUnits));
        var guides = Ui.Group(square, "LineasAjuste");
        capture.lineasAjuste = guides;
        var frame = Ui.Fill(guides, "Marco", ColorF.White);
        frame.RaycastTarget = false;
        var marco = frame.Object.AddComponent<PonerMarcoActivo>();
        marco.marcoChico = FaceArt.Frame(1);
        marco.marcoChica = FaceArt.Frame(2);
        var lettering = Ui.Fill(guides, "Letras", ColorF.White);
        lettering.RaycastTarget = false;
        var hm = lettering.Object.AddComponent<PonerHMActivo>();
        hm.marcoChico = FaceArt.Lettering(1, false);
        hm.marcoChica = FaceArt.Lettering(2, false);
        hm.marcoChicoEsp = FaceArt.Lettering(1, true);
        hm.marcoChicaEsp = FaceArt.Lettering(2, true);

        var empty = Ui.Rect(guides, "EmptyHint", new Vector2(0.5f), new Vector2(0, 20), new Vector2(700, 420));
        var portrait = Ui.Image(empty, "Icon", new Vector2(0.5f), new Vector2(0, 70), new Vector2(200), Theme.TextSoft, FaceArt.Icon(FaceArt.Portrait));
        portrait.PreserveAspect = true;
        portrait.RaycastTarget = false;
        Ui.Text(empty, "Text", FaceTexts.TakeOrPick.In(es), new Vector2(0.5f), new Vector2(0, -90),
            new Vector2(700, 80), Theme.BodySize, Theme.TextLight, font: "bold");
        return new MaskParts(framingPanel, capture, square.GetComponent<UIRect>()!, guides, empty,
            bandTop.Rect!, bandBottom.Rect!, bandLeft.Rect!, bandRight.Rect!);
    }

    private readonly record struct ControlParts(SceneObject Root, UIText Title, UIButton Confirm, FramingBars Bars);

    /// <summary>
    /// The framing panel's bars: back, title and the face tabs above the square; the hint, the photo tools and
    /// confirm below it. They leave the screen for the one frame that is captured: on a short or wide window
    /// they overlap the face square.
    /// </summary>
    private static ControlParts FramingControls(SceneObject framingPanel, FaceScreen screen, DesktopFraming framing, FaceAutoFit autoFit,
        SelectionControls selection, bool es)
    {
        var controls = Ui.Group(framingPanel, "Controls");
        var topBar = Ui.Group(controls, "TopBar");
        var bottomBar = Ui.Group(controls, "BottomBar");
        var back = Ui.IconButton(topBar, "FramingBack", Icons.Back, new Vector2(0, 1), new Vector2(Theme.Margin + 65, -Theme.Margin - 75), 130,
            screen.CloseFraming);
        back.SetPivot(new Vector2(0.5f));
        var title = Ui.Text(topBar, "FramingTitle", "", new Vector2(0.5f, 1f), new Vector2(0, -Theme.Margin - 75), new Vector2(Ui.TitleWidth, 130),
            Theme.HeadingSize, Theme.TextLight, font: "bold");
        title.ShadowColor = Theme.Shadow;
        // On the back button's line, clear of the face tabs under it.
        title.Rect!.Pivot = new Vector2(0.5f);
        if (selection.CharacterTabs is { } tabs)
        {
            // Which face is being framed is chosen here, next to the photo.
            tabs.SetParent(topBar, keepWorldPosition: false);
            tabs.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, -300), new Vector2(760, 110), new Vector2(0.5f));
        }

        var hint = Ui.Text(bottomBar, "MouseHint", FaceTexts.MouseHint.In(es),
            new Vector2(0.5f, 0f), new Vector2(0, 356), new Vector2(1000, 56), Theme.SmallSize * 0.85f, Theme.TextSoft);
        autoFit.hintText = hint;
        float[] xs = [-330, -110, 110, 330];
        var tools = new[]
        {
            SceneKit.ToolButton(bottomBar, "CameraButton", FaceArt.Camera, xs[0], () => screen.PickPhoto(true)),
            SceneKit.ToolButton(bottomBar, "GalleryButton", FaceArt.Gallery, xs[1], () => screen.PickPhoto(false)),
            SceneKit.ToolButton(bottomBar, "RotateButton", FaceArt.Rotate, xs[2], framing.TurnButton),
            SceneKit.ToolButton(bottomBar, "ResetButton", FaceArt.Reset, xs[3], framing.ResetFraming),
        };
        var confirm = Ui.Button(bottomBar, "ConfirmButton", FaceTexts.UseThisFace.In(es), new Vector2(0.5f, 0f), new Vector2(0, 115),
            new Vector2(640, 140), screen.Confirm, ButtonStyle.Primary, Icons.Check);
        confirm.SetPivot(new Vector2(0.5f));
        var bars = new FramingBars(topBar.GetComponent<UIRect>()!, bottomBar.GetComponent<UIRect>()!, back.Object.GetComponent<UIRect>()!,
            title.Rect!, selection.CharacterTabs?.GetComponent<UIRect>(), hint.Rect!, tools, confirm.Object.GetComponent<UIRect>()!);
        return new ControlParts(controls, title, confirm, bars);
    }

    /// <summary>The turning head wearing the framing, in the square's lower left corner, clear of the mask and its lettering.</summary>
    private static void LivePreview(SceneObject guides, SceneObject screenObj, FaceScreen screen, DesktopFraming framing, SpriteRenderer photo)
    {
        var preview = screenObj.AddComponent<FaceLivePreview>();
        preview.screen = screen;
        preview.framing = framing;
        preview.photo = photo;
        var view = Ui.Image(guides, "FacePreview3D", Vector2.Zero, new Vector2(125, 215), new Vector2(210), ColorF.White);
        view.SetPivot(new Vector2(0.5f));
        view.Shape = ImageShape.Ellipse;
        view.RaycastTarget = false;
        view.Object.SetActive(false);
        preview.view = view;
    }

    /// <summary>
    /// On a wide window: the choice of dancers on the left, larger; the face cards (placed by the screen), their hint and
    /// the way on in a column on the right.
    /// </summary>
    private static void WideChoice(SceneObject choice, SelectionControls selection, SceneObject cardsHint, SceneObject swap, SceneObject[] next)
    {
        var wide = choice.AddComponent<LandscapeArrangement>();
        // The choice's rows fill the top 380 of its 640 units: their middle goes a little above the canvas's.
        wide.Add(selection.Object, c =>
        {
            float k = FaceScreen.WideChoiceScale(c);
            return new LandscapeArrangement.Place(new Vector2(0.5f), new Vector2(0.5f), new Vector2(FaceScreen.WideChoiceX(c), 80 - 130 * k), k,
                new Vector2(1080, SelectionControls.Height));
        });
        // The cards' hint (or swap) under the cards, the way on at the foot of their column.
        foreach (var o in new[] { cardsHint, swap })
        {
            var size = o.GetComponent<UIRect>()!.SizeDelta;
            wide.Add(o, c => new LandscapeArrangement.Place(new Vector2(0.5f), new Vector2(0.5f),
                new Vector2(FaceScreen.WideCardsColumn(c).X, FaceScreen.WideCardsBottom - 95), LandscapeArrangement.Scaled(1.3f, c), size));
        }
        foreach (var b in next)
        {
            var size = b.GetComponent<UIRect>()!.SizeDelta;
            wide.Add(b, c => new LandscapeArrangement.Place(new Vector2(0.5f, 0f), new Vector2(0.5f),
                new Vector2(FaceScreen.WideCardsColumn(c).X, 170), LandscapeArrangement.Scaled(1.3f, c), size));
        }
    }

    /// <summary>"Swap faces", where the cards' hint is, once both faces are set.</summary>
    private static SceneObject SwapButton(SceneObject choice, SceneObject cardsHint, bool es)
    {
        var swap = choice.AddComponent<SwapFaces>();
        var b = Ui.Button(choice, "SwapFacesButton", FaceTexts.SwapFacesLabel.In(es), new Vector2(0.5f, 1f), new Vector2(0, -1340),
            new Vector2(460, 110), swap.Swap, ButtonStyle.Secondary, Icons.People, Theme.SmallSize);
        b.SetPivot(new Vector2(0.5f));
        b.Object.SetActive(false);
        swap.button = b;
        swap.hint = cardsHint;
        return b.Object;
    }

    /// <summary>With several faces in the photo: a small pill in the square's lower right corner, clear of the mask.</summary>
    private static void NextFaceButton(SceneObject guides, FaceAutoFit autoFit, bool es)
    {
        var b = Ui.Button(guides, "NextFaceButton", FaceTexts.NextFace.In(es), new Vector2(1f, 0f), new Vector2(-160, 175),
            new Vector2(300, 96), autoFit.NextFace, ButtonStyle.Glass, Icons.People, Theme.SmallSize);
        b.SetPivot(new Vector2(0.5f));
        autoFit.nextFace = b;
        autoFit.nextFaceLabel = Ui.LabelOf(b);
        b.Object.SetActive(false);
    }

    /// <summary>
    /// Makes a renderer that only carries a material: it is given no mesh here and is set
    /// invisible. Each face needs a renderer of its own, so that the capture can tell the two
    /// apart.
    /// </summary>
    private static Renderer FaceRenderer(Game game, string name)
    {
        var o = game.CreateObject(name);
        var r = o.AddComponent<MeshRenderer>();
        r.Visible = false;
        r.Material = FaceHolders.CreateFaceMaterial();
        return r;
    }

    /// <summary>A face's card: its picture (tagged for the capture's preview) and what pressing it does.</summary>
    private static UIButton FaceCard(SceneObject parent, int character, FaceScreen screen, bool es)
    {
        var b = Ui.Button(parent, "FaceCard" + character, "", new Vector2(0.5f, 1f), new Vector2(0, -980), new Vector2(460, 560),
            () => screen.EditFace(character), ButtonStyle.Light);
        b.SetPivot(new Vector2(0.5f));
        var face = b.Object.Find("Face")!;
        var pic = Ui.Image(face, "FotoPj" + (character == 1 ? "" : character.ToString(System.Globalization.CultureInfo.InvariantCulture)), new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(360), ColorF.White);
        pic.Object.Tag = FaceSlots.PreviewTag(character);
        pic.RaycastTarget = false;
        var preview = pic.Object.AddComponent<FacePreview>();
        preview.character = character;
        // A photo that arrived for this face (a pick, a drop, --photo) and is not confirmed yet says so on the card.
        preview.photoWaiting = () => screen.HasPhotoFor(character);
        Ui.Text(face, "Caption", FaceTexts.FacePrefix.In(es) + character, new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(420, 64),
            Theme.BodySize, Theme.TextDark, font: "bold");
        var action = Ui.Rect(face, "Action", new Vector2(0.5f, 0f), new Vector2(0, 52), new Vector2(420, 56));
        // The line starts clear of the icon (56..104 of the row), so a long one shrinks beside it rather than over it.
        var icon = Ui.Image(action, "Icon", new Vector2(0, 0.5f), new Vector2(56, 0), new Vector2(48), Theme.Primary, FaceArt.Icon(FaceArt.Camera));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        preview.label = Ui.Text(action, "Text", FaceTexts.AddPhoto.In(es), new Vector2(0.5f), new Vector2(30, 0), new Vector2(256, 56),
            Theme.SmallSize, Theme.Primary, font: "bold");
        preview.label.WordWrap = false;
        return b;
    }

    /// <summary>The way on to the dances, shown once the faces the choice needs are ready; returns the buttons and the line shown meanwhile.</summary>
    private static SceneObject[] NextButtons(SceneObject parent, sceneManager nav, bool es)
    {
        string eachFace = FaceTexts.EachFaceNeedsPhoto.In(es);
        string theFace = FaceTexts.TheFaceNeedsPhoto.In(es);
        var waiting = Ui.Text(parent, "NextWaiting", eachFace,
            new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(960, 80), Theme.BodySize, Theme.TextSoft);
        var one = Ui.Group(parent, "Next1Pj");
        var oneButton = NextButton(one, "NextButton", nav, es);
        one.AddComponent<ActivarSiguiente1Pj>().boton = oneButton;
        var two = Ui.Group(parent, "Next2Pj");
        var twoButton = NextButton(two, "NextButton2", nav, es);
        two.AddComponent<ActivarSiguiente>().boton = twoButton;
        var group = Ui.Group(parent, "NextGroup");
        var groupButton = NextButton(group, "NextButtonGroup", nav, es);
        group.AddComponent<ActivarSiguienteGrupo>().boton = groupButton;
        var nextSwitch = parent.AddComponent<NextButtonSwitch>();
        nextSwitch.Set(one, two, waiting.Object, theFace, eachFace);
        nextSwitch.group = group;
        return [oneButton, twoButton, groupButton, waiting.Object];
    }

    private static SceneObject NextButton(SceneObject parent, string name, sceneManager nav, bool es)
    {
        var next = Ui.Button(parent, name, FaceTexts.Next.In(es), new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(640, 150),
            nav.goToDanceSelect, ButtonStyle.Primary, Icons.Play);
        next.SetPivot(new Vector2(0.5f));
        next.Object.SetActive(false);
        return next.Object;
    }
}
