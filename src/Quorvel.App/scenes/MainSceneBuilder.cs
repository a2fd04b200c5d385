using System.Numerics;
using Quorvel.App.Cast;
using Quorvel.App.Content.Figures;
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
/// "MainScene", the faces overview: the quick face of the square-frame screen on a turning 3D head of
/// character 1's kind, the dancers' faces 1 and 2 as small heads beside it and as framed pictures below,
/// and the ways to the square frame, to the dance choice and back to the menu.
/// </summary>
public sealed class MainSceneBuilder : ISceneBuilder
{
    /// <summary>Where the quick-face head turns: its centre is the world's origin.</summary>
    public static readonly Vector3 HeadCentre = Vector3.Zero;

    /// <summary>Where the small heads of faces 1 and 2 stand, left and right, a little behind and below.</summary>
    public static readonly Vector3 SideHead = new(0.56f, -0.16f, -0.35f);

    public const float SideHeadScale = 0.5f;

    public IEnumerable<string> SceneNames => [Names.SceneNames.MainScene];

    public void Build(Game game, string sceneName)
    {
        bool es = Texts.IsSpanish(game);
        var store = game.Store;
        FaceHolders.Ensure(game);
        var quick = QuickFaceMaterial.Of(game);
        int kind1 = store.GetInt(StoredKeys.Personaje1, 1) == 1 ? 1 : 2;
        int kind2 = store.GetInt(StoredKeys.Personaje2, 1) == 1 ? 1 : 2;
        bool ready1 = FaceSlots.IsReady(game, 1), ready2 = FaceSlots.IsReady(game, 2);

        var canvas = Ui.Canvas(game);
        var nav = SceneKit.Script<sceneManager>(game, "SceneManager");
        var menu = SceneKit.Script<MenuNavigation>(game, "MenuNavigation");
        var (back, _) = Ui.Header(canvas, MenuTexts.YourFaces.In(es), menu.goToMenu);
        menu.Object.AddComponent<BackKey>().button = back;

        // The 3D: drawn by the main camera into the top part of the layout, under the canvas.
        var area = Ui.Rect(canvas, "HeadStage", new Vector2(0.5f, 1f), new Vector2(0, -200), new Vector2(1080, 720), new Vector2(0.5f, 1f))
            .GetComponent<UIRect>()!;
        var skin = quick.HasFace && quick.Material.MainTexture is Texture2D tex ? FaceSkinTone.Measure(tex) : FaceSkinTone.Default;
        var stage = game.CreateObject("Stage");
        Lights(game, stage);
        var sway = game.CreateObject("QuickFaceSway", stage);
        sway.Transform.LocalPosition = HeadCentre;
        sway.AddComponent<HeadSway>();
        var head = ShowcaseHead.Build(game, "QuickFaceHead", sway, kind1, quick.Material, skin);
        head.Transform.LocalPosition = -Proportions.HeadCenter;
        Glow(game, stage);

        var tones = FaceSkinTone.Of(game);
        var faces = SceneKit.Script<MaterialFace>(game, "MaterialFace");
        faces.material1 = SmallHead(game, stage, 1, kind1, tones.For(1), ready1);
        faces.material2 = SmallHead(game, stage, 2, kind2, tones.For(2), ready2);
        // Holder 3 is never filled: its head is wired but never shown.
        faces.material3 = game.CreateObject("Face3Head", stage);
        faces.material3.AddComponent<MeshRenderer>().Material = FaceHolders.CreateFaceMaterial();
        faces.material3.SetActive(false);
        // The same heads, found by their tags as the dance scenes find theirs.
        SceneKit.Script<PonerCara>(game, "PonerCara");
        MainCamera(game, area, ready1 || ready2);

        QuickFacePart(canvas, menu, quick.HasFace, es);
        var card = Ui.Card(canvas, "DancersCard", new Vector2(0.5f, 1f), new Vector2(0, -1215), new Vector2(980, 470));
        Ui.Text(card, "DancersTitle", MenuTexts.DancersFaces.In(es), new Vector2(0.5f, 1f), new Vector2(0, -28), new Vector2(900, 70),
            Theme.BodySize, Theme.TextDark, font: "bold");
        faces.imagenCaraCargada_1 = Preview(card, 1, kind1, ready1, -235, es);
        faces.imagenCaraCargada_2 = Preview(card, 2, kind2, ready2, 235, es);
        faces.imagenCaraCargada_3 = Ui.Image(card, "imagenCaraCargada_3", new Vector2(0.5f, 1f), new Vector2(0, -245), new Vector2(290), ColorF.White);
        faces.imagenCaraCargada_3.Object.SetActive(false);

        DanceButton(game, canvas, nav, ready1, ready2, es);
        var recent = RecentFacesStrip.Build(canvas, new Vector2(0.5f, 1f), new Vector2(0, -812), e => UseRecentFace(game, e), es, Theme.TextSoft);
        Wide(canvas, area.Object, recent.Object);
    }

    /// <summary>
    /// On a wide window: the turning heads and the recent faces in a larger left column; the quick face's part, the
    /// dancers' faces and the way to the dances, larger, in the right one.
    /// </summary>
    private static void Wide(SceneObject canvas, SceneObject headStage, SceneObject recent)
    {
        var wide = canvas.AddComponent<LandscapeArrangement>();
        // The heads' area: as wide as the left half leaves, the 3D fits itself into it.
        wide.Add(headStage, c =>
        {
            float width = Math.Min(1500, c.X * 0.5f - 2 * Theme.Margin);
            return new LandscapeArrangement.Place(new Vector2(0.28f, 0.5f), new Vector2(0.5f), new Vector2(0, 170), 1, new Vector2(width, width * 0.66f));
        });
        wide.Add(recent, new Vector2(0.28f, 0.5f), new Vector2(0, -560), 1.2f);
        (string Name, float Y)[] right =
        [
            ("QuickFaceTitle", 590), ("QuickFaceStatus", 505), ("QuickFaceMakeButton", 385), ("DancersCard", -40),
            ("DanceWaiting", -440), ("DanceButton", -570),
        ];
        foreach (var (name, y) in right)
            if (canvas.Find(name) is { } o) wide.Add(o, new Vector2(0.72f, 0.5f), new Vector2(0, y), 1.25f);
    }

    /// <summary>
    /// A click on a recent face: it becomes the face being edited last ("pjActivo"), handed over and
    /// flagged as a confirm does, its photo and framing kept for the face screen; the screen then shows it.
    /// </summary>
    private static void UseRecentFace(Game game, RecentFaces.Entry entry) => RecentFaces.Of(game).Load(entry, loaded =>
    {
        if (loaded is null) return;
        int character = FaceSlots.ActiveFace(game);
        FaceSlots.HandOver(game, character, FaceSlots.Face(character), loaded.Face, FaceSkinTone.Measure(loaded.Face));
        var e = loaded.Entry;
        FramedPhotos.Of(game).Keep(character, new FramedPhotos.Entry(loaded.Photo, e.FitScale, e.Home, e.Pose));
        RecentFaces.Of(game).Add(loaded.Face, loaded.Photo, e.FitScale, e.Home, e.Pose, e.Id);
        game.Scenes.LoadScene(Names.SceneNames.MainScene);
    });

    /// <summary>
    /// The way to the dances. The quick face stays on this screen: the dances wear faces 1 and 2, and the label says
    /// so. Until those faces have photos it asks for one, as the dancers' screen does, and leads there instead.
    /// </summary>
    private static void DanceButton(Game game, SceneObject canvas, sceneManager nav, bool ready1, bool ready2, bool es)
    {
        bool one = game.Store.GetInt(StoredKeys.NumCharacters, 1) == 1;
        if (ready1 && (one || ready2))
        {
            var dance = Ui.Button(canvas, "DanceButton", (one ? MenuTexts.DanceWithFace1 : MenuTexts.DanceWithFaces).In(es), new Vector2(0.5f, 0f),
                new Vector2(0, 110), new Vector2(860, 140), nav.goToDanceSelect, ButtonStyle.Primary, Icons.Play);
            dance.SetPivot(new Vector2(0.5f));
            return;
        }
        int missing = ready1 ? 2 : 1;
        Ui.Text(canvas, "DanceWaiting", (one ? FaceTexts.TheFaceNeedsPhoto : FaceTexts.EachFaceNeedsPhoto).In(es), new Vector2(0.5f, 0f),
            new Vector2(0, 215), new Vector2(960, 56), Theme.SmallSize, Theme.Accent);
        var add = Ui.Button(canvas, "DanceButton", FaceTexts.AddPhoto.In(es) + " · " + MenuTexts.FaceNumber(missing).In(es), new Vector2(0.5f, 0f),
            new Vector2(0, 110), new Vector2(860, 140), () =>
            {
                // The dancers' screen, on the face that has no photo yet.
                game.Store.SetInt(StoredKeys.PjActivo, missing);
                game.Scenes.LoadScene(Names.SceneNames.FaceScene);
            }, ButtonStyle.Primary, Icons.Face);
        add.SetPivot(new Vector2(0.5f));
    }


    private static void Lights(Game game, SceneObject stage)
    {
        game.CreateObject("RenderSettings", stage).AddComponent<RenderSettings>().Ambient = new ColorF(0.36f, 0.34f, 0.42f);
        var key = game.CreateObject("KeyLight", stage).AddComponent<Light>();
        key.Intensity = 0.72f;
        key.Color = new ColorF(1f, 0.96f, 0.9f);
        key.Transform.LookAt(key.Transform.Position + new Vector3(-0.35f, -0.45f, -1f));
        var fill = game.CreateObject("FillLight", stage).AddComponent<Light>();
        fill.Intensity = 0.28f;
        fill.Color = new ColorF(0.75f, 0.85f, 1f);
        fill.Transform.LookAt(fill.Transform.Position + new Vector3(0.8f, -0.1f, -0.6f));
    }

    /// <summary>A soft pink light behind the head, kept facing the camera as it drifts.</summary>
    private static void Glow(Game game, SceneObject stage)
    {
        var glow = game.CreateObject("Spotlight", stage);
        glow.Transform.LocalPosition = HeadCentre + new Vector3(0, 0.02f, -0.7f);
        glow.AddComponent<FuncionRotacion>();
        var quad = Quad(game, "SpotlightQuad", glow, SoftGlow.Material(Theme.Primary.WithAlpha(0.5f)));
        // Looking at the camera turns the glow's back to it; the quad shows its front.
        quad.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        quad.Transform.LocalScale = new Vector3(1.9f);
    }

    /// <summary>
    /// The small head of face 1 or 2 (tagged for it), shown only once that face is captured. It keeps looking
    /// at the camera while the quick-face head sways.
    /// </summary>
    private static SceneObject SmallHead(Game game, SceneObject stage, int character, int kind, ColorF skin, bool ready)
    {
        var spot = game.CreateObject("Face" + character + "Spot", stage);
        spot.Transform.LocalPosition = new Vector3(character == 1 ? -SideHead.X : SideHead.X, SideHead.Y, SideHead.Z);
        spot.Transform.LocalScale = new Vector3(SideHeadScale);
        spot.AddComponent<FuncionRotacion>();
        // Looking at the camera points the spot's back at it; the face is on the head's front.
        var turn = game.CreateObject("Face" + character + "Turn", spot);
        turn.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var head = ShowcaseHead.Build(game, "Face" + character + "Head", turn, kind, FaceHolders.CreateFaceMaterial(), skin,
            FaceSlots.HeadTag(character));
        head.Transform.LocalPosition = -Proportions.HeadCenter;
        spot.SetActive(ready);
        return head;
    }

    private static void MainCamera(Game game, UIRect area, bool sideHeads)
    {
        var o = game.CreateObject("Main Camera");
        o.Tag = Tags.MainCamera;
        var cam = o.AddComponent<Camera>();
        cam.ClearColor = Theme.Background;
        cam.NearClip = 0.1f;
        cam.FarClip = 40f;
        var fit = o.AddComponent<ShowcaseCamera>();
        fit.area = area;
        fit.center = HeadCentre + new Vector3(0, sideHeads ? -0.03f : 0.02f, 0);
        fit.extent = sideHeads ? new Vector2(1.55f, 0.92f) : new Vector2(0.9f, 0.86f);
        var art = Art.Backdrop(Backdrops.Plain);
        var backdrop = Quad(game, "Backdrop", null, new Material("Unlit") { Name = "Backdrop", Lit = false, MainTexture = art.Texture });
        fit.backdrop = backdrop;
        fit.backdropAspect = art.Texture.Width / (float)Math.Max(1, art.Texture.Height);
        // Placed before the first frame is drawn.
        fit.Place();
    }

    private static SceneObject Quad(Game game, string name, SceneObject? parent, Material material)
    {
        var o = game.CreateObject(name, parent);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Quad();
        r.Material = material;
        return o;
    }

    /// <summary>The quick face's name, whether there is one yet, and the way to the square frame.</summary>
    private static void QuickFacePart(SceneObject canvas, MenuNavigation menu, bool hasFace, bool es)
    {
        Ui.Text(canvas, "QuickFaceTitle", FaceTexts.QuickFace.In(es), new Vector2(0.5f, 1f), new Vector2(0, -988), new Vector2(900, 75),
            Theme.HeadingSize, Theme.TextLight, font: "bold").ShadowColor = Theme.Shadow;
        Ui.Text(canvas, "QuickFaceStatus", (hasFace ? MenuTexts.QuickFaceMade : MenuTexts.NoQuickFaceYet).In(es), new Vector2(0.5f, 1f),
            new Vector2(0, -1046), new Vector2(1000, 56), Theme.SmallSize, hasFace ? Theme.TextSoft : Theme.Accent);
        var make = Ui.Button(canvas, "QuickFaceMakeButton", (hasFace ? MenuTexts.NewQuickFace : MenuTexts.MakeQuickFace).In(es), new Vector2(0.5f, 1f),
            new Vector2(0, -1150), new Vector2(700, 100), menu.goToQuickFace,
            hasFace ? ButtonStyle.Glass : ButtonStyle.Secondary, Icons.Face, Theme.BodySize);
        make.SetPivot(new Vector2(0.5f));
    }

    /// <summary>The picture of face 1 or 2 as it was captured; a cartoon of the character until then.</summary>
    private static UIImage Preview(SceneObject card, int character, int kind, bool ready, float x, bool es)
    {
        var pic = Ui.Image(card, "imagenCaraCargada_" + character, new Vector2(0.5f, 1f), new Vector2(x, -108), new Vector2(290), ColorF.White,
            Art.Avatar(kind), ImageShape.Ellipse);
        pic.SetPivot(new Vector2(0.5f, 1f));
        pic.RaycastTarget = false;
        // The frame pictures are still chosen for each character's kind and language, but not drawn over the face:
        // the clean face in a circle, as the dancers' screen shows it; the mask belongs to the framing.
        var frame = Ui.Fill(pic.Object, "Marco" + character, ColorF.White);
        frame.RaycastTarget = false;
        frame.Enabled = false;
        var lettering = Ui.Fill(pic.Object, "Letras" + character, ColorF.White);
        lettering.RaycastTarget = false;
        lettering.Enabled = false;
        FramePicture marco, hm;
        if (character == 1)
        {
            marco = frame.Object.AddComponent<PonerMarco>();
            var h = lettering.Object.AddComponent<PonerHM>();
            (h.marcoChicoEsp, h.marcoChicaEsp) = (FaceArt.Lettering(1, true), FaceArt.Lettering(2, true));
            hm = h;
        }
        else
        {
            marco = frame.Object.AddComponent<PonerMarco2>();
            var h = lettering.Object.AddComponent<PonerHM2>();
            (h.marcoChicoEsp, h.marcoChicaEsp) = (FaceArt.Lettering(1, true), FaceArt.Lettering(2, true));
            hm = h;
        }
        (marco.marcoChico, marco.marcoChica) = (FaceArt.Frame(1), FaceArt.Frame(2));
        (hm.marcoChico, hm.marcoChica) = (FaceArt.Lettering(1, false), FaceArt.Lettering(2, false));
        Ui.Text(card, "Caption" + character, (ready ? MenuTexts.FaceNumber(character) : MenuTexts.FaceWithoutPhoto(character)).In(es),
            new Vector2(0.5f, 1f), new Vector2(x, -402), new Vector2(450, 56), Theme.SmallSize, Theme.TextDark, font: "bold");
        return pic;
    }
}
