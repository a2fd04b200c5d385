using System.Numerics;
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
/// "0_CaraRapida", the quick face: the photo under character 1's face frame in the centred square of the
/// window, dimmed bars above and below it, the photo tools and confirm. Confirm saves a screenshot, cuts
/// the square out of it and puts it on the quick face's material, then opens "MainScene". The photo is a
/// scene sprite; the frame, the bars and the controls are UI over it.
/// </summary>
public sealed class QuickFaceSceneBuilder : ISceneBuilder
{
    public IEnumerable<string> SceneNames => [Names.SceneNames.QuickFace];

    public void Build(Game game, string sceneName)
    {
        bool es = Texts.IsSpanish(game);
        var cam = SceneCamera(game);
        var canvasObj = Ui.Canvas(game);
        // First of the screen's scripts, so it has laid the column out when the controller measures it.
        var (screenObj, screen) = Screen(canvasObj);
        var gallery = SceneKit.Script<OpenGalleryPlugin>(game, "OpenGalleryPlugin");
        var nav = SceneKit.Script<MenuNavigation>(game, "MenuNavigation");
        var (photo, pinch) = Photo(game, gallery);

        var controller = FrameColumn(canvasObj, game, screen);
        EmptyHint(canvasObj, es, screen);
        var controls = Controls(canvasObj, screen, nav, es);
        screenObj.AddComponent<BackKey>().button = controls.Back;

        screen.sceneCamera = cam;
        screen.canvas = canvasObj.GetComponent<Canvas>();
        screen.gallery = gallery;
        screen.pinch = pinch;
        screen.photo = photo;
        var fit = screenObj.AddComponent<QuickFaceAutoFit>();
        (fit.screen, fit.pinch, fit.photo) = (screen, pinch, photo);
        screen.autoFit = fit;
        screen.controller = controller;
        screen.column = controller.Object.GetComponent<UIRect>();
        screen.controls = controls.Root;
        screen.bars = controls.Bars;
        screen.confirm = controls.Confirm;
    }

    private static Camera SceneCamera(Game game)
    {
        var camObj = game.CreateObject("Main Camera");
        camObj.Tag = Tags.MainCamera;
        camObj.Transform.Position = new Vector3(0, 0, 10);
        var cam = camObj.AddComponent<Camera>();
        cam.ClearColor = Theme.Background;
        cam.Orthographic = true;
        cam.CullingMask = 1 << QuickFaceScreen.PhotoLayer;
        // Set before the photo's framing starts: it measures the screen in scene units then.
        cam.OrthographicSize = game.ScreenHeight * QuickFaceScreen.UnitsPerPixel / 2;
        return cam;
    }

    /// <summary>The screen's script on a clear surface over the whole canvas, under everything else, so the wheel reaches it.</summary>
    private static (SceneObject, QuickFaceScreen) Screen(SceneObject canvasObj)
    {
        var surface = Ui.Fill(canvasObj, "QuickFaceScreen", ColorF.Clear);
        surface.RaycastTarget = true;
        return (surface.Object, surface.Object.AddComponent<QuickFaceScreen>());
    }

    /// <summary>The photo at the scene's origin; its framing makes the pivot "ParentObject" its parent when it starts.</summary>
    private static (SpriteRenderer, PinchZoomImgSelector) Photo(Game game, OpenGalleryPlugin gallery)
    {
        var photoObj = game.CreateObject("Photo");
        photoObj.Layer = QuickFaceScreen.PhotoLayer;
        var sprite = photoObj.AddComponent<SpriteRenderer>();
        gallery.imgNueva = ImageControl.Of(sprite, new Vector2(game.ScreenWidth, game.ScreenHeight) * QuickFaceScreen.UnitsPerPixel);
        var pinch = photoObj.AddComponent<PinchZoomImgSelector>();
        return (sprite, pinch);
    }

    /// <summary>
    /// The controller's column, centred and as wide as the window's shorter side: the frame in it is the centred
    /// square of the window, the one the confirm's crop keeps. The bars grow from the frame's edges outwards;
    /// the sides beside the column are dimmed too on a wide window.
    /// </summary>
    private static ImagesController FrameColumn(SceneObject canvasObj, Game game, QuickFaceScreen screen)
    {
        var column = Ui.Rect(canvasObj, "QuickFace", new Vector2(0.5f), Vector2.Zero, new Vector2(1080, 1920));
        var controller = column.AddComponent<ImagesController>();
        controller.faceMaterial = QuickFaceMaterial.Of(game).Material;

        UIImage Bar(string name, float pivotY)
        {
            var bar = Ui.Image(column, name, new Vector2(0.5f), Vector2.Zero, new Vector2(0, 420), Theme.Scrim);
            var r = bar.Rect!;
            r.AnchorMin = new Vector2(0, 0.5f);
            r.AnchorMax = new Vector2(1, 0.5f);
            r.Pivot = new Vector2(0.5f, pivotY);
            bar.RaycastTarget = false;
            return bar;
        }
        var top = Bar("Top", 0f);
        var down = Bar("Down", 1f);
        foreach (var (name, x) in new[] { ("SideLeft", 0f), ("SideRight", 1f) })
        {
            var side = Ui.Image(column, name, new Vector2(x, 0.5f), Vector2.Zero, new Vector2(4000, 0), Theme.Scrim);
            side.Rect!.AnchorMin = new Vector2(x, 0);
            side.Rect.AnchorMax = new Vector2(x, 1);
            side.Rect.Pivot = new Vector2(1 - x, 0.5f);
            side.RaycastTarget = false;
        }

        var frame = Ui.Image(column, "MarcoCara", new Vector2(0.5f), Vector2.Zero, new Vector2(0, 1080), ColorF.White);
        frame.Rect!.AnchorMin = new Vector2(0, 0.5f);
        frame.Rect.AnchorMax = new Vector2(1, 0.5f);
        frame.RaycastTarget = false;
        var marco = frame.Object.AddComponent<PonerMarco>();
        marco.marcoChico = FaceArt.Frame(1);
        marco.marcoChica = FaceArt.Frame(2);
        var lettering = Ui.Fill(frame.Object, "Letras", ColorF.White);
        lettering.RaycastTarget = false;
        var hm = lettering.Object.AddComponent<PonerHM>();
        hm.marcoChico = FaceArt.Lettering(1, false);
        hm.marcoChica = FaceArt.Lettering(2, false);
        hm.marcoChicoEsp = FaceArt.Lettering(1, true);
        hm.marcoChicaEsp = FaceArt.Lettering(2, true);

        controller.marcoCara = frame;
        controller.marcoCaraGO = frame.Object;
        controller.Top = top;
        controller.Down = down;
        screen.frame = frame.Rect;
        screen.top = top.Rect;
        screen.down = down.Rect;
        return controller;
    }

    /// <summary>In the frame until a photo arrives: what to do, drop included.</summary>
    private static void EmptyHint(SceneObject canvasObj, bool es, QuickFaceScreen screen)
    {
        var empty = Ui.Rect(canvasObj, "EmptyHint", new Vector2(0.5f), new Vector2(0, 20), new Vector2(760, 420));
        var portrait = Ui.Image(empty, "Icon", new Vector2(0.5f), new Vector2(0, 90), new Vector2(200), Theme.TextSoft, FaceArt.Icon(FaceArt.Portrait));
        portrait.PreserveAspect = true;
        portrait.RaycastTarget = false;
        Ui.Text(empty, "Text", FaceTexts.TakeOrPick.In(es), new Vector2(0.5f), new Vector2(0, -70),
            new Vector2(760, 80), Theme.BodySize, Theme.TextLight, font: "bold");
        Ui.Text(empty, "Drop", FaceTexts.DropHint.In(es), new Vector2(0.5f), new Vector2(0, -140),
            new Vector2(760, 60), Theme.SmallSize, Theme.TextSoft);
        screen.emptyHint = empty;
    }

    private readonly record struct ControlParts(SceneObject Root, UIButton Back, UIButton Confirm, FramingBars Bars);

    /// <summary>
    /// Back, the logo and the title above the frame; the hint, the photo tools and confirm below it. On a wide
    /// window they move beside the column, on a near-square one into the frame's corners, as on the main face screen.
    /// </summary>
    private static ControlParts Controls(SceneObject canvasObj, QuickFaceScreen screen, MenuNavigation nav, bool es)
    {
        var controls = Ui.Group(canvasObj, "Controls");
        var topBar = Ui.Group(controls, "TopBar");
        var bottomBar = Ui.Group(controls, "BottomBar");
        var back = Ui.IconButton(topBar, "QuickFaceBack", Icons.Back, new Vector2(0, 1), new Vector2(Theme.Margin + 65, -Theme.Margin - 75), 130,
            nav.goToMenu);
        back.SetPivot(new Vector2(0.5f));

        var logo = Ui.Image(topBar, "QuickFaceLogo", new Vector2(0.5f, 1f), new Vector2(0, -Theme.Margin - 75), new Vector2(Ui.TitleWidth, 170),
            ColorF.White, Art.Logo(es));
        logo.PreserveAspect = true;
        logo.RaycastTarget = false;
        logo.Rect!.Pivot = new Vector2(0.5f);
        var localized = logo.Object.AddComponent<LocalizarImagen>();
        localized.imIng = Art.Logo(false);
        localized.imEsp = Art.Logo(true);
        // The screen's name sits where the main face screen has its face tabs, and stays when room is short.
        var title = Ui.Text(topBar, "QuickFaceTitle", FaceTexts.QuickFace.In(es), new Vector2(0.5f, 1f), new Vector2(0, -300),
            new Vector2(760, 110), Theme.HeadingSize, Theme.TextLight, font: "bold");
        title.ShadowColor = Theme.Shadow;
        title.Rect!.Pivot = new Vector2(0.5f);

        var hint = Ui.Text(bottomBar, "QuickFaceHint", FaceTexts.QuickFaceHint.In(es),
            new Vector2(0.5f, 0f), new Vector2(0, 356), new Vector2(1000, 56), Theme.SmallSize * 0.85f, Theme.TextSoft);
        float[] xs = [-330, -110, 110, 330];
        var tools = new[]
        {
            SceneKit.ToolButton(bottomBar, "CameraButton", FaceArt.Camera, xs[0], () => screen.PickPhoto(true)),
            SceneKit.ToolButton(bottomBar, "GalleryButton", FaceArt.Gallery, xs[1], () => screen.PickPhoto(false)),
            SceneKit.ToolButton(bottomBar, "RotateButton", FaceArt.Rotate, xs[2], screen.Turn),
            SceneKit.ToolButton(bottomBar, "ResetButton", FaceArt.Reset, xs[3], screen.ResetFraming),
        };
        var confirm = Ui.Button(bottomBar, "QuickFaceConfirmButton", FaceTexts.UseThisFace.In(es), new Vector2(0.5f, 0f), new Vector2(0, 115),
            new Vector2(640, 140), screen.Confirm, ButtonStyle.Primary, Icons.Check);
        confirm.SetPivot(new Vector2(0.5f));
        confirm.Interactable = false;
        var bars = new FramingBars(topBar.GetComponent<UIRect>()!, bottomBar.GetComponent<UIRect>()!, back.Object.GetComponent<UIRect>()!,
            logo.Rect, title.Rect, hint.Rect!, tools, confirm.Object.GetComponent<UIRect>()!);
        return new ControlParts(controls, back, confirm, bars);
    }
}
