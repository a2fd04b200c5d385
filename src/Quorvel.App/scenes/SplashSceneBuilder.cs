/*
 * Builds the splash screen in one pass, as a tree of objects whose behaviour lives in the
 * components attached along the way. SceneCatalog finds the builder by reflection and registers
 * its Build under the scene's name. Build creates the splashScript first, because the buttons bind
 * their clicks to that instance, then the menu panel and the hidden settings panel. The script
 * gets its references to both panels only at the end, once they exist. One builder instance serves
 * each load of the scene, so Build holds its working state in locals.
 */
using Quorvel.App.Ads.House;
using System.Numerics;
using Quorvel.App.Consent;
using Quorvel.App.Content.Pictures;
using Quorvel.App.Music;
using Quorvel.App.Names;
using Quorvel.App.Shell;
using Quorvel.App.Stage;
using Quorvel.App.Widgets;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;

namespace Quorvel.App.Scenes;

/// <summary>
/// "0_Splash": the logo, the start and more-apps buttons and the settings button on one panel, the
/// settings card (privacy, ad settings, share, rate, more apps) on the other; the music player and the
/// splash track.
/// </summary>
public sealed class SplashSceneBuilder : ISceneBuilder
{
    /// <summary>
    /// The name is qualified because inside this class plain SceneNames means this property, not
    /// the class of constants. With a single name registered, Build has no need to look at its
    /// sceneName argument.
    /// </summary>
    public IEnumerable<string> SceneNames => [Names.SceneNames.Splash];

    public void Build(Game game, string sceneName)
    {
        // Read once per build: the logo picture and the button labels below are picked with this
        // value as they are created.
        bool es = Texts.IsSpanish(game);

        MusicRig.BuildPlayer(game);
        MusicRig.BuildSplash(game);
        game.CreateObject("DontDestroy").AddComponent<dontdestroy>();

        var canvas = SceneKit.Screen(game, Backdrops.Stage);
        var script = SceneKit.Script<splashScript>(game, "SplashScript");
        script.Object.AddComponent<Face.PhotoDropTarget>();

        // Menu panel.
        var menu = Ui.Group(canvas, "PanelMenu");
        var logo = Ui.Image(menu, "Logo", new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(1000, 560), ColorF.White, Art.Logo(es));
        logo.PreserveAspect = true;
        // Decorative pictures on this screen give up raycasts, so they cannot catch a click meant
        // for a button they overlap.
        logo.RaycastTarget = false;
        logo.SetPivot(new Vector2(0.5f, 1f));

        var hero = Ui.Rect(menu, "Dancers", new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(900, 560));
        // The floor and the spot are created before the avatars so that they lie behind them; keep
        // that order when adding pictures to the group.
        var floor = Ui.Image(hero, "Floor", new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(760, 120), Theme.Glass, null, ImageShape.Ellipse);
        floor.RaycastTarget = false;
        var glow = Ui.Image(hero, "Spot", new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(560, 560), Theme.Primary.WithAlpha(0.10f), null, ImageShape.Ellipse);
        glow.RaycastTarget = false;
        // Each tuple is name, avatar kind, x, y and tilt in degrees. The centres are 350 apart and
        // the pictures 330 wide, which leaves 20 units between them before the tilt. The tilts
        // mirror each other, and 8 degrees becomes about 0.14 radians for the quaternion.
        foreach (var (name, kind, x, y, turn) in new[] { ("Boy", 1, -175f, 70f, 8f), ("Girl", 2, 175f, 100f, -8f) })
        {
            var a = Ui.Image(hero, name, new Vector2(0.5f), new Vector2(x, y), new Vector2(330), ColorF.White, Art.Avatar(kind), ImageShape.Ellipse);
            a.RaycastTarget = false;
            a.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * MathF.PI / 180f);
            // The two take turns hopping to the splash track.
            var hop = a.Object.AddComponent<BeatBounce>();
            hop.Phase = kind == 1 ? 0f : 0.5f;
        }
        var notes = new[]
        {
            Ui.Icon(hero, "Note1", Icons.Music, new Vector2(0.5f), new Vector2(-405, -70), 90, Theme.Accent),
            Ui.Icon(hero, "Note2", Icons.Music, new Vector2(0.5f), new Vector2(390, 250), 70, Theme.Secondary),
            Ui.Icon(hero, "Star", Icons.StarFilled, new Vector2(0.5f), new Vector2(-400, 230), 60, Theme.Accent.WithAlpha(0.8f)),
        };
        for (int i = 0; i < notes.Length; i++)
        {
            var sway = notes[i].Object.AddComponent<BeatBounce>();
            sway.Height = 10f;
            sway.Tilt = 10f;
            // Gives phases 0.25, 0.58 and 0.91, so no icon moves in step with another or with the
            // dancers at 0 and 0.5.
            sway.Phase = 0.25f + i * 0.33f;
        }

        var start = Ui.Button(menu, "StartButton", MenuTexts.Start.In(es), new Vector2(0.5f, 0f), new Vector2(0, 470), new Vector2(780, 200),
            script.startPressed, ButtonStyle.Primary, Icons.Play, Theme.TitleSize * 0.8f);
        Center(start);
        var more = Ui.Button(menu, "MoreAppsButton", MenuTexts.MoreApps.In(es), new Vector2(0.5f, 0f), new Vector2(0, 250), new Vector2(560, 130),
            script.moreapps, ButtonStyle.Glass, Icons.Apps);
        Center(more);
        more.Object.AddComponent<MoreAppsIOSController>();
        // 65 is half the button's 130 size: measured to its centre, the offset leaves Theme.Margin
        // free between the button and the top and right edges. Change the size and the 65
        // together.
        var settings = Ui.IconButton(menu, "SettingsButton", Icons.Gear, new Vector2(1, 1), new Vector2(-Theme.Margin - 65, -Theme.Margin - 65), 130,
            script.settingsPressed);
        Center(settings);

        // Settings panel.
        var panel = Ui.Group(canvas, "PanelSettings");
        var card = Ui.Card(panel, "SettingsCard", new Vector2(0.5f), new Vector2(0, 0), new Vector2(900, 1410));
        Ui.Icon(card, "Badge", Icons.Gear, new Vector2(0.5f, 1f), new Vector2(0, -70), 110, Theme.Primary);
        Ui.Text(card, "Title", MenuTexts.Settings.In(es), new Vector2(0.5f, 1f), new Vector2(0, -190), new Vector2(700, 110),
            Theme.HeadingSize + 8, Theme.TextDark, font: "bold");
        // Shares its handler with the gear button, so settingsPressed has to serve both opening
        // and closing the card.
        var close = Ui.IconButton(card, "CloseSettingsButton", Icons.Close, new Vector2(1, 1), new Vector2(-80, -80), 110,
            script.settingsPressed, ButtonStyle.Soft);
        Center(close);
        // Array order is the order on the card, top to bottom. The names matter too: the loop
        // below matches two of them as strings to attach extra components, so a renamed row needs
        // its check renamed.
        var rows = new (string name, string label, string icon, Action click, ButtonStyle style)[]
        {
            ("PrivacyButton", MenuTexts.PrivacyPolicy.In(es), Icons.Shield, script.policy, ButtonStyle.Soft),
            ("AdSettingsButton", MenuTexts.AdSettings.In(es), Icons.Sliders, script.AdSettings, ButtonStyle.Soft),
            ("ShareButton", MenuTexts.ShareTheApp.In(es), Icons.Share, script.Shareapp, ButtonStyle.Secondary),
            ("RateButton", MenuTexts.RateUsLabel.In(es), Icons.StarFilled, script.rateus, ButtonStyle.Accent),
            ("SettingsMoreAppsButton", MenuTexts.MoreApps.In(es), Icons.Apps, script.moreapps, ButtonStyle.Primary),
            ("StillFaceButton", StageTexts.StillFaceOff.In(es), Icons.Sliders, () => { }, ButtonStyle.Soft),
        };
        // The ad-settings entry goes for users outside the consent countries; the rows close up behind it.
        var stack = card.AddComponent<StackedRows>();
        // These numbers repeat the layout used in the loop and the card's height: rows start at
        // -400 and are 170 apart, and 390 + 6 * 170 = 1410, the height given to SettingsCard.
        // Adding a row or changing the spacing means updating all of them.
        stack.top = -400;
        stack.step = 170;
        stack.baseHeight = 390;
        for (int i = 0; i < rows.Length; i++)
        {
            var r = rows[i];
            var b = Ui.Button(card, r.name, r.label, new Vector2(0.5f, 1f), new Vector2(0, -400 - i * 170), new Vector2(780, 140), r.click, r.style, r.icon,
                Theme.BodySize + 2);
            Center(b);
            if (r.name == "AdSettingsButton") b.Object.AddComponent<GDPRButton>();
            if (r.name == "StillFaceButton") b.Object.AddComponent<StillFaceButton>();
            stack.rows.Add(b.Object);
        }
        // The card starts hidden, leaving the menu panel as the first thing shown.
        panel.SetActive(false);
        // Escape closes the settings card while it is shown.
        panel.AddComponent<BackKey>().button = close;

        // On a wide window: the logo above the dancers on the left, the buttons larger on the right, the settings card larger.
        canvas.AddComponent<LandscapeArrangement>()
            .Add(logo.Object, new Vector2(0.32f, 0.5f), new Vector2(0, 390), 1.2f)
            .Add(hero, new Vector2(0.32f, 0.5f), new Vector2(0, -400), 1.2f)
            .Add(start.Object, new Vector2(0.72f, 0.5f), new Vector2(0, 150), 1.4f)
            .Add(more.Object, new Vector2(0.72f, 0.5f), new Vector2(0, -190), 1.4f)
            .Add(card, new Vector2(0.5f, 0.5f), Vector2.Zero, 1.35f);

        // Assigned last because both panels are built after the script, whose methods the buttons
        // needed earlier.
        script.panelSettings = panel;
        script.panelSettingsFondo = menu;

        // Takes the three buttons of the menu panel; the ones on the settings card are not handed
        // over.
        var lockButtons = script.Object.AddComponent<ActivarEnTiempo>();
        lockButtons.selfButton = start;
        lockButtons.settings = settings;
        lockButtons.moreapps = more;
    }

    /// <summary>
    /// The one-argument Vector2 sets both axes, so the pivot is the middle and scaling, as in the
    /// wide-window arrangement, works evenly around it.
    /// </summary>
    private static void Center(UIButton b) => b.SetPivot(new Vector2(0.5f));
}
