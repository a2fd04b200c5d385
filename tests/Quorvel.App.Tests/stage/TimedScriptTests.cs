/*
 * Runs the stage's small scripts in a headless game: button visibility, the camera's turn, the
 * timed button lock and the frame pictures. Each test builds only the objects its script needs,
 * sets the script's fields and the stored values, and then steps frames of a chosen length so the
 * outcome depends on game time. Results are read from the objects the scripts change, such as
 * active states, rotation and sprite names.
 */
using System.Numerics;
using Quorvel.App.Names;
using Quorvel.App.Stage;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

namespace Quorvel.App.Tests.Stage;

/// <summary>The camera that turns to the dancer, the next buttons, the button lock and the frame pictures.</summary>
public sealed class TimedScriptTests
{
    [Fact]
    public void With_only_face_one_ready_the_two_dancer_next_button_hides_and_the_one_dancer_button_shows()
    {
        using var h = new StageHost();
        h.Store.SetInt(StoredKeys.MaterialCaraInicializada1, 1);
        h.Store.SetInt(StoredKeys.MaterialCaraInicializada2, 0);
        var two = h.Game.CreateObject("Next2");
        var one = h.Game.CreateObject("Next1");
        // Both buttons begin in the opposite of the expected state, so each check shows that its
        // script acted.
        one.SetActive(false);
        // The script sits on an object of its own, because one on the button would stop updating
        // once the button was hidden and could not show it again.
        var s2 = h.Game.CreateObject("s2").AddComponent<ActivarSiguiente>();
        s2.boton = two;
        var s1 = h.Game.CreateObject("s1").AddComponent<ActivarSiguiente1Pj>();
        s1.boton = one;
        h.Host.Step(0.1f); // scripts start
        h.Host.Step(0.1f); // first fixed steps

        Assert.False(two.ActiveSelf);
        Assert.True(one.ActiveSelf);
        Assert.Equal((1, 0), (s2.p1, s2.p2));

        // With both faces ready the hidden button must come back, so the script has to keep
        // reading the store after its first decision.
        h.Store.SetInt(StoredKeys.MaterialCaraInicializada2, 1);
        h.Host.Step(0.1f);
        Assert.True(two.ActiveSelf);
    }

    [Fact]
    public void A_two_second_frame_with_speed_one_turns_the_camera_fully_onto_the_dancer()
    {
        using var h = new StageHost();
        var cam = h.Game.CreateObject("Camera");
        var look = cam.AddComponent<MirarAPj>();
        var dancer = h.Game.CreateObject("Dancer");
        // The script finds its target by this tag; nothing here assigns objetivo.
        dancer.Tag = "Prota";
        dancer.Transform.Position = new Vector3(4, 1, -3);
        h.Host.Step(0.02f);
        Assert.Same(dancer, look.objetivo);
        // Small frames close only a share of the angle.
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.Normalize(dancer.Transform.Position)) < 0.99f);

        // A long frame must land on the dancer and not swing past. A dot product above 0.9999
        // means the camera points within about 0.8 degrees of the target, while the earlier limit
        // of 0.99 is about 8 degrees.
        h.Host.Step(2f);
        var toTarget = Vector3.Normalize(dancer.Transform.Position - cam.Transform.Position);
        Assert.True(Vector3.Dot(cam.Transform.Forward, toTarget) > 0.9999f);
    }

    [Fact]
    public void The_camera_follows_a_dancer_swapped_in_later_and_waits_out_frames_without_one()
    {
        using var h = new StageHost();
        var cam = h.Game.CreateObject("Camera");
        cam.AddComponent<MirarAPj>().speed = 5;
        h.Host.Step(0.5f);
        // With nothing tagged Prota the rotation must stay untouched, and the frame leaves an
        // error in the log without ending the game.
        Assert.Equal(Quaternion.Identity, cam.Transform.Rotation);
        Assert.True(h.Game.Log.Contains("Error "));

        var dancer = h.Game.CreateObject("Dancer");
        dancer.Tag = "Prota";
        dancer.Transform.Position = new Vector3(0, 0, 5);
        h.Host.Step(1f);
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.UnitZ) > 0.999f);
    }

    [Fact]
    public void The_menu_buttons_ignore_presses_for_the_first_two_seconds()
    {
        using var h = new StageHost();
        var lockScript = h.Game.CreateObject("Lock").AddComponent<ActivarEnTiempo>();
        UIButton Button(string name) => h.Game.CreateObject(name).AddComponent<UIButton>();
        lockScript.settings = Button("settings");
        lockScript.moreapps = Button("moreapps");
        lockScript.selfButton = Button("self");
        h.Host.Step(0.1f);
        Assert.False(lockScript.settings.Interactable);
        Assert.False(lockScript.selfButton.Interactable);

        // This brings the time to 1.8 s, still inside the lock; the next run takes it to 2.2 s,
        // past the two seconds.
        h.Host.Run(1.7);
        Assert.False(lockScript.moreapps.Interactable);
        h.Host.Run(0.4);
        Assert.True(lockScript.settings.Interactable && lockScript.moreapps.Interactable && lockScript.selfButton.Interactable);
    }

    /// <summary>
    /// Kind 1 gives chico, and the other kinds used here, 2 and 7, give chica. The active scripts
    /// take personaje1 when pjActivo is 1 and personaje2 for 2 and 3. In the last row kinds 1 and 7
    /// with active 3 therefore give chica for both active scripts, and Catalan gets the plain
    /// pictures just as English does.
    /// </summary>
    public static TheoryData<string, int, int, int, string> FrameCases => new()
    {
        // language, personaje1, personaje2, pjActivo, expected sprite per script "PonerHM,PonerHM2,PonerHMActivo,PonerMarco,PonerMarco2,PonerMarcoActivo"
        { "Spanish", 2, 1, 1, "chicaEsp,chicoEsp,chicaEsp,chica,chico,chica" },
        { "Spanish", 1, 2, 2, "chicoEsp,chicaEsp,chicaEsp,chico,chica,chica" },
        { "English", 2, 1, 1, "chica,chico,chica,chica,chico,chica" },
        { "Catalan", 1, 7, 3, "chico,chica,chica,chico,chica,chica" },
    };

    [Theory]
    [MemberData(nameof(FrameCases))]
    public void Frame_pictures_follow_the_kinds_and_only_the_HM_scripts_have_Spanish_lettering(string language, int kind1, int kind2, int active, string expected)
    {
        // The language reaches the scripts through the host's device info, so it has to be chosen
        // when the host is made.
        using var h = new StageHost(new FixedDeviceInfo(SystemLanguage: language));
        h.Store.SetInt(StoredKeys.Personaje1, kind1);
        h.Store.SetInt(StoredKeys.Personaje2, kind2);
        h.Store.SetInt(StoredKeys.PjActivo, active);
        var tex = Texture2D.Solid(Color32.White);
        // The sprites share one white texture, so only the name tells which picture was chosen.
        Sprite S(string name) => new(tex, new RectF(0, 0, 2, 2), Vector2.Zero) { Name = name };
        T Add<T>() where T : FramePicture, new()
        {
            var o = h.Game.CreateObject(typeof(T).Name);
            // The picture script works on the UIImage of its own object, which is also where the
            // result is read.
            o.AddComponent<UIImage>();
            var p = o.AddComponent<T>();
            p.marcoChico = S("chico");
            p.marcoChica = S("chica");
            return p;
        }
        // The Spanish sprites are set through each HM type. The PonerMarco types match no case and
        // keep just the two plain sprites, which is why they expect plain names even in Spanish.
        void Esp(FramePicture p)
        {
            switch (p)
            {
                case PonerHM a: a.marcoChicoEsp = S("chicoEsp"); a.marcoChicaEsp = S("chicaEsp"); break;
                case PonerHM2 b: b.marcoChicoEsp = S("chicoEsp"); b.marcoChicaEsp = S("chicaEsp"); break;
                case PonerHMActivo c: c.marcoChicoEsp = S("chicoEsp"); c.marcoChicaEsp = S("chicaEsp"); break;
            }
        }
        // The order must match the names in the expected text, because the results are joined and
        // compared by position.
        FramePicture[] scripts = [Add<PonerHM>(), Add<PonerHM2>(), Add<PonerHMActivo>(), Add<PonerMarco>(), Add<PonerMarco2>(), Add<PonerMarcoActivo>()];
        foreach (var s in scripts) Esp(s);
        h.Host.Step();

        var shown = scripts.Select(s => s.Object.GetComponent<UIImage>()!.Sprite!.Name);
        Assert.Equal(expected, string.Join(",", shown));
    }
}
