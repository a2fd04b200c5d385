/*
 * Opens the main scene and checks what the user sees and where the buttons lead: the swaying head
 * with the quick face, the two dancers' heads and pictures, the dance button's label, and the ways
 * out. Tests write the stored flags and face materials first and load the scene afterwards,
 * because the screen is dressed from them. Faces live in materials that outlast a scene load, so
 * many checks compare references rather than looks. Most work on the shared StageHost; those that
 * need another language or window size make a host of their own.
 */
using System.Numerics;
using Quorvel.App.Cast;
using Quorvel.App.Face;
using Quorvel.App.Names;
using Quorvel.App.Stage;
using Quorvel.App.Tests.Shell;
using Quorvel.App.Tests.Stage;
using Quorvel.App.Widgets;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

namespace Quorvel.App.Tests.Scenes;

/// <summary>"MainScene": the quick face on its turning head, the dancers' faces beside it, and the ways out.</summary>
public sealed class MainSceneTests : IDisposable
{
    private readonly StageHost _h = new();

    public void Dispose() => _h.Dispose();

    private Game Game => _h.Game;

    /// <summary>
    /// Searches inactive objects too, since the dancers' heads are switched off until their face is
    /// captured. A missing object or component ends the test with a null reference.
    /// </summary>
    private MeshRenderer HeadRenderer(string name) => Game.FindIncludingInactive(name)!.GetComponent<MeshRenderer>()!;

    private string Text(string name) => Game.FindIncludingInactive(name)!.GetComponent<UIText>()!.Text;

    private static Texture2D Solid(byte r, byte g, byte b) => Texture2D.Solid(new Color32(r, g, b));

    [Fact]
    public void The_head_wears_the_quick_face_material_with_the_default_face_until_a_face_is_put_on_it()
    {
        var quick = QuickFaceMaterial.Of(Game);
        _h.Load(SceneNames.MainScene);
        var head = HeadRenderer("QuickFaceHead");
        Assert.Same(quick.Material, head.Material);
        Assert.Same(DefaultFace.Texture, head.Material.MainTexture);
        Assert.Equal(MenuTexts.NoQuickFaceYet.English, Text("QuickFaceStatus"));
        Assert.Equal(MenuTexts.MakeQuickFace.English, Quorvel.App.Widgets.Ui.LabelOf(Button("QuickFaceMakeButton"))!.Text);

        // The square-frame screen writes the texture into the same material; the next visit says so.
        var framed = Solid(200, 150, 120);
        quick.Material.MainTexture = framed;
        // Leaves the scene before the second load, so that the screen is entered afresh and has to
        // read the texture from the material.
        _h.Load("Empty");
        _h.Load(SceneNames.MainScene);
        head = HeadRenderer("QuickFaceHead");
        Assert.Same(quick.Material, head.Material);
        Assert.Same(framed, head.Material.MainTexture);
        Assert.Equal(MenuTexts.QuickFaceMade.English, Text("QuickFaceStatus"));
        // The skin round the face takes the quick face's tone.
        var skull = Game.FindIncludingInactive("QuickFaceHead")!.Find("Skull")!.GetComponent<MeshRenderer>()!.Material.Color;
        // The expected tone is measured from the texture just put on, so the skull must be
        // coloured from this face and not from the default one.
        Assert.Equal(FaceSkinTone.Measure(framed), skull);
    }

    [Theory]
    [InlineData(1, "Hair-boy")]
    [InlineData(2, "Hair-girl")]
    public void The_quick_face_head_is_of_character_ones_kind(int kind, string _)
    {
        _h.Store.SetInt(StoredKeys.Personaje1, kind);
        _h.Load(SceneNames.MainScene);
        var hair = Game.FindIncludingInactive("QuickFaceHead")!.Find("Hair")!.GetComponent<MeshRenderer>()!.Mesh;
        var expected = Quorvel.App.Content.Figures.FigureMeshes.Hair(kind == 1
            ? Quorvel.App.Content.Figures.HairStyle.Short : Quorvel.App.Content.Figures.HairStyle.Pigtails);
        // Compared by reference, so this relies on Hair handing out the same mesh for the same
        // style: Short for kind 1, Pigtails for kind 2.
        Assert.Same(expected, hair);
    }

    [Fact]
    public void The_head_starts_face_on_and_sways_to_both_sides_while_the_faces_beside_it_keep_facing_the_drifting_camera()
    {
        // Both faces are marked as captured so that the small heads are active and can be checked
        // for turning.
        _h.Store.SetInt(StoredKeys.MaterialCaraInicializada1, 1);
        _h.Store.SetInt(StoredKeys.MaterialCaraInicializada2, 1);
        _h.Load(SceneNames.MainScene);
        var sway = Game.FindFirst<HeadSway>()!;
        Assert.True(Math.Abs(sway.Angle) < 2, $"the head starts turned by {sway.Angle}°");
        var cam = Game.MainCamera!;
        var facing = Game.All<FuncionRotacion>().ToList();
        Assert.Equal(3, facing.Count); // the glow and the two small heads
        // Looks both up and down the hierarchy: a FuncionRotacion anywhere around the swaying head
        // would turn it to the camera and work against the sway.
        Assert.DoesNotContain(facing, f => f.Object.GetComponentInChildren<HeadSway>() is not null || f.Object.GetComponentInParent<HeadSway>() is not null);

        float least = 0, most = 0;
        var camStart = cam.Transform.Position;
        float camMoved = 0;
        // 600 steps. The yaw and the camera's distance from its start are followed in each of
        // them, while the directions are checked at every fiftieth, 12 times in all.
        for (int i = 0; i < 60 * 10; i++)
        {
            _h.Host.Step();
            least = Math.Min(least, Yaw(sway.Transform.Rotation));
            most = Math.Max(most, Yaw(sway.Transform.Rotation));
            camMoved = Math.Max(camMoved, Vector3.Distance(camStart, cam.Transform.Position));
            if (i % 50 != 0) continue;
            foreach (var f in facing)
            {
                var toCam = Vector3.Normalize(cam.Transform.Position - f.Transform.Position);
                // A dot product of unit vectors is the cosine of the angle between them: 0.9999
                // allows about 0.8°, and the 0.99 used for the heads below about 8°.
                Assert.True(Vector3.Dot(f.Transform.Forward, toCam) > 0.9999f, $"{f.Object.Name} looks away from the camera at frame {i}");
            }
            // The small heads show their faces, not their backs, to the camera.
            foreach (var name in new[] { "Face1Head", "Face2Head" })
            {
                var head = Game.FindIncludingInactive(name)!.Transform;
                // The head's front is its local +Z, the same convention as in Yaw. It is checked
                // apart from the loop above because an object can face the camera while the head
                // it carries is turned round.
                var front = Vector3.Transform(Vector3.UnitZ, head.Rotation);
                Assert.True(Vector3.Dot(front, Vector3.Normalize(cam.Transform.Position - head.Position)) > 0.99f, $"{name} turns away at frame {i}");
            }
        }
        // Both extremes start at 0, so a head that swings to one side only fails on the other.
        Assert.True(least < -30 && most > 30, $"the head sways between {least}° and {most}°");
        Assert.True(camMoved > 0.2f, $"the camera drifted only {camMoved}");

        static float Yaw(Quaternion q)
        {
            var f = Vector3.Transform(Vector3.UnitZ, q);
            // Yaw is the angle of the turned +Z axis in the XZ plane: a front of (0, 0, 1) gives
            // 0°, (1, 0, 0) gives 90° and (-1, 0, 0) gives -90°. Any tilt up or down is left out.
            return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(600, 1500)]
    public void Whatever_the_windows_shape_the_3D_stands_in_the_middle_of_its_part_of_the_layout_and_the_head_fills_it(int width, int height)
    {
        using var h = Quorvel.App.Tests.Shell.ShellHost.WithAppScenes(width, height);
        h.Game.Scenes.LoadSceneNow(SceneNames.MainScene);
        var area = h.Game.FindIncludingInactive("HeadStage")!.GetComponent<UIRect>()!;
        var cam = h.Game.MainCamera!;
        for (int i = 0; i < 4; i++)
        {
            // Four looks, 2.3 seconds apart, because the camera drifts and the framing has to hold
            // throughout, not just at the start.
            h.Run(2.3);
            var r = area.ScreenRect();
            var at = cam.WorldToScreenPoint(cam.Object.GetComponent<ShowcaseCamera>()!.center);
            // The tolerance is 2% of the area's height, so 10 pixels for an area 500 high, and
            // grows with the window.
            Assert.True(Vector2.Distance(new Vector2(at.X, at.Y), r.Center) < r.Height * 0.02f, $"the head's centre is at {at}, the area's at {r.Center}");
            // The head (hair included) takes most of the area's height and stays inside it.
            var top = cam.WorldToScreenPoint(new Vector3(0, 0.42f, 0));
            var bottom = cam.WorldToScreenPoint(new Vector3(0, -0.3f, 0));
            // Top minus bottom, as screen Y grows upwards here; were it to grow downwards, the
            // height would be negative and fall out of the range below.
            float tall = top.Y - bottom.Y;
            Assert.InRange(tall, r.Height * 0.6f, r.Height * 1.0f);
        }
    }

    /// <summary>
    /// All four combinations, so that a face that follows the other one's flag is caught by the
    /// mixed rows.
    /// </summary>
    public static TheoryData<int, int> Flags() => new() { { 0, 0 }, { 1, 0 }, { 0, 1 }, { 1, 1 } };

    [Theory]
    [MemberData(nameof(Flags))]
    public void The_dancers_faces_dress_their_heads_and_pictures_only_once_captured(int flag1, int flag2)
    {
        // Creates the holders first: the instances used below to store the materials have to exist
        // before the scene is loaded.
        FaceHolders.Ensure(Game);
        var mat1 = new Material("Face") { Name = "face1", MainTexture = Solid(10, 200, 30) };
        var mat2 = new Material("Face") { Name = "face2", MainTexture = Solid(200, 10, 30) };
        // Both materials are handed over whatever the flags say, so the screen must go by the flag
        // and not by whether a material is there.
        MaterialMaster.instance!.SetMaterial(mat1);
        MaterialMaster2.instance!.SetMaterial(mat2);
        _h.Store.SetInt(StoredKeys.MaterialCaraInicializada1, flag1);
        _h.Store.SetInt(StoredKeys.MaterialCaraInicializada2, flag2);
        _h.Load(SceneNames.MainScene);
        _h.Host.Step();

        var faces = Game.FindFirst<MaterialFace>()!;
        foreach (var (n, flag, mat, head, preview, tag) in new[]
        {
            (1, flag1, mat1, faces.material1!, faces.imagenCaraCargada_1!, Tags.Prota1),
            (2, flag2, mat2, faces.material2!, faces.imagenCaraCargada_2!, Tags.Prota2),
        })
        {
            bool ready = flag == 1;
            // PonerCara finds the same heads by their tag.
            Assert.Equal(tag, head.Tag);
            // Comparing with ready tests both directions: a captured face must wear the material,
            // and one not captured must not, although its holder has it.
            Assert.Equal(ready, ReferenceEquals(mat, head.GetComponent<MeshRenderer>()!.Material));
            Assert.Equal(ready, ReferenceEquals(mat.MainTexture, preview.Sprite?.Texture));
            Assert.Equal(ready, head.ActiveInHierarchy);
            // The clean face: the mask frame and its lettering are never drawn over it.
            Assert.False(preview.Object.Find("Marco" + n)!.GetComponent<UIImage>()!.Enabled);
            Assert.False(preview.Object.Find("Letras" + n)!.GetComponent<UIImage>()!.Enabled);
            Assert.Equal(ImageShape.Ellipse, preview.Shape);
            Assert.Equal((ready ? MenuTexts.FaceNumber(n) : MenuTexts.FaceWithoutPhoto(n)).English, Text("Caption" + n));
        }
        // PonerCara goes by the tag, so another object with this tag would be given the face as
        // well.
        Assert.All(Game.FindObjectsWithTag(Tags.Prota1), o => Assert.Same(faces.material1, o));
        // Face 3's slot is wired and stays empty.
        Assert.False(faces.material3!.ActiveSelf);
        Assert.False(faces.imagenCaraCargada_3!.Object.ActiveSelf);
        Assert.Null(faces.imagenCaraCargada_3.Sprite);
    }

    [Fact]
    public void The_frames_over_the_faces_follow_each_characters_kind_and_the_device_language()
    {
        using var es = new StageHost(new Quorvel.Engine.Hosting.FixedDeviceInfo(SystemLanguage: "Spanish", LanguageCode: "es"));
        es.Store.SetInt(StoredKeys.MaterialCaraInicializada1, 1);
        es.Store.SetInt(StoredKeys.MaterialCaraInicializada2, 1);
        // Kinds are crossed with the face numbers, face 1 being kind 2 and face 2 kind 1, so art
        // chosen by the slot's number instead of the character's kind fails.
        es.Store.SetInt(StoredKeys.Personaje1, 2);
        es.Store.SetInt(StoredKeys.Personaje2, 1);
        es.Load(SceneNames.MainScene);
        es.Host.Step();
        var faces = es.Game.FindFirst<MaterialFace>()!;
        // Reads the sprite whether or not the image is enabled, since frame and lettering are
        // chosen even while they stay hidden over the clean face.
        Sprite? Over(UIImage preview, string part) => preview.Object.Find(part)!.GetComponent<UIImage>()!.Sprite;
        Assert.Same(FaceArt.Frame(2), Over(faces.imagenCaraCargada_1!, "Marco1"));
        Assert.Same(FaceArt.Lettering(2, true), Over(faces.imagenCaraCargada_1!, "Letras1"));
        Assert.Same(FaceArt.Frame(1), Over(faces.imagenCaraCargada_2!, "Marco2"));
        Assert.Same(FaceArt.Lettering(1, true), Over(faces.imagenCaraCargada_2!, "Letras2"));
        Assert.Equal(FaceTexts.QuickFace.Spanish, es.Game.FindIncludingInactive("QuickFaceTitle")!.GetComponent<UIText>()!.Text);
    }

    /// <summary>
    /// With two dancers the button leads to the one face still missing, as in the row where face 1
    /// is done and face 2 is asked for. With one dancer only face 1 counts.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, "Add a photo to the face to go on", "Add photo · Face 1", 1)]
    [InlineData(2, 1, 0, "Add a photo to each face to go on", "Add photo · Face 2", 2)]
    [InlineData(2, 0, 1, "Add a photo to each face to go on", "Add photo · Face 1", 1)]
    public void Without_the_faces_the_dancers_wear_the_dance_button_asks_for_a_photo_and_leads_to_that_face(int dancers, int flag1, int flag2,
        string waiting, string label, int face)
    {
        _h.Store.SetInt(StoredKeys.NumCharacters, dancers);
        _h.Store.SetInt(StoredKeys.MaterialCaraInicializada1, flag1);
        _h.Store.SetInt(StoredKeys.MaterialCaraInicializada2, flag2);
        _h.Load(SceneNames.MainScene);
        Assert.Equal(waiting, Text("DanceWaiting"));
        var add = Button("DanceButton");
        Assert.Equal(label, Quorvel.App.Widgets.Ui.LabelOf(add)!.Text);
        add.Click();
        Assert.True(_h.Host.RunUntil(() => Game.Scenes.ActiveSceneName == SceneNames.FaceScene, 2));
        // PjActivo carries the chosen face over to the face screen; an absent key reads as face 1.
        Assert.Equal(face, _h.Store.GetInt(StoredKeys.PjActivo, 1));
    }

    [Theory]
    [InlineData(1, "Dance with face 1")]
    [InlineData(2, "Dance with faces 1 and 2")]
    public void The_dance_button_names_the_faces_the_dancers_wear_and_opens_the_dance_choice(int dancers, string label)
    {
        // The quick face is not handed to the dances, whatever it shows.
        QuickFaceMaterial.Of(Game).Material.MainTexture = Solid(1, 2, 3);
        _h.Store.SetInt(StoredKeys.NumCharacters, dancers);
        // Both faces are captured even in the row with one dancer, so the label has to follow the
        // number of dancers and not the number of photos.
        _h.Store.SetInt(StoredKeys.MaterialCaraInicializada1, 1);
        _h.Store.SetInt(StoredKeys.MaterialCaraInicializada2, 1);
        _h.Load(SceneNames.MainScene);
        var dance = Button("DanceButton");
        Assert.Equal(label, Quorvel.App.Widgets.Ui.LabelOf(dance)!.Text);
        dance.Click();
        Assert.True(_h.Host.RunUntil(() => Game.Scenes.ActiveSceneName == SceneNames.DanceChoice, 2));
        // The dancer's holder must not have received the quick face's material on the way to the
        // dance choice.
        Assert.NotSame(QuickFaceMaterial.Of(Game).Material, MaterialMaster.instance!.getMaterial());
    }

    [Fact]
    public void Back_and_escape_go_to_the_menu_and_the_quick_face_button_to_the_square_frame()
    {
        // The button needs a scene to lead to; an empty one is enough, and it is added only where
        // none is registered yet.
        if (!Game.Scenes.Exists(SceneNames.QuickFace)) Game.Scenes.Register(SceneNames.QuickFace, _ => { });
        foreach (var (how, scene) in new[] { ("BackButton", SceneNames.Menu), ("escape", SceneNames.Menu), ("QuickFaceMakeButton", SceneNames.QuickFace) })
        {
            _h.Load(SceneNames.MainScene);
            if (how == "escape") _h.Host.Input.Key(Key.Escape);
            else Button(how).Click();
            // Also waits until no load is pending, so that a late scene change can't spill into
            // the next round's fresh load.
            Assert.True(_h.Host.RunUntil(() => Game.Scenes.ActiveSceneName == scene && !Game.Scenes.HasPendingLoad, 2), $"{how} did not open {scene}");
        }
    }

    /// <summary>
    /// Finds only buttons a user could press, active and interactable, unlike the helpers above
    /// that search hidden objects too. A missing button throws with its name rather than giving a
    /// null reference later.
    /// </summary>
    private UIButton Button(string name) =>
        Game.AllActive<UIButton>().FirstOrDefault(b => b.Object.Name == name && b.Interactable) ?? throw new Xunit.Sdk.XunitException($"no button {name}");
}
