/*
 * Loads each screen twice, on an English device and on a Spanish one, and compares the sets of
 * visible texts: a string with letters that shows up in both counts as untranslated unless Same
 * lists it. Texts runs one screen in one language in its own headless game, and Shown reads what
 * that game displays. The second test needs no game: it gathers the platform strings from
 * constants and a hand-written list and looks them up in PlatformTexts.Known.
 */
using Quorvel.App.Names;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.UI;
using Quorvel.Platform.Pickers;

namespace Quorvel.App.Tests.Shell;

/// <summary>Every text of ours on every screen has its Spanish: a Spanish user meets no English line.</summary>
public sealed class SpanishTextsTests
{
    // Words that are the same in both languages, or names.
    private static readonly HashSet<string> Same = new(StringComparer.Ordinal)
    {
        "OK", "Quorvel", "REC", "0:00", "Loading", "India", "China",
        // The coin counter's own fixed wording.
        "Coins: 0", "Mostrar Incentivado Admob (+1 Coin)",
    };

    public static TheoryData<string> Screens() =>
        [SceneNames.Splash, SceneNames.FaceScene, SceneNames.DanceChoice, SceneNames.Menu, SceneNames.MainScene, SceneNames.QuickFace, Quorvel.App.Content.DanceCatalog.Scene(3)];

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_english_text_is_left_on_a_spanish_screen(string scene)
    {
        var english = Texts(scene, "English");
        var spanish = Texts(scene, "Spanish");
        // Texts without a letter, such as a bare number, read the same in both languages and are
        // let through; a word that is rightly identical has to be added to Same.
        var untranslated = spanish.Where(t => english.Contains(t) && !Same.Contains(t) && t.Any(char.IsLetter)).ToList();
        Assert.True(untranslated.Count == 0, "English on the Spanish screen: " + string.Join(" | ", untranslated));
    }

    [Fact]
    public void Every_line_our_platform_parts_show_has_its_spanish()
    {
        // Reflection picks up the public string constants, so a new one in either class is checked
        // without touching this test; a text that lives elsewhere must be added to the lists
        // below.
        var lines = typeof(PhotoFailures).GetFields().Concat(typeof(CameraTexts).GetFields())
            .Where(f => f.IsLiteral && f.FieldType == typeof(string)).Select(f => (string)f.GetRawConstantValue()!)
            .Concat(["Select a PNG image", ImageFileFilter.AllImages.Label, "Pictures", "Home", Quorvel.App.Face.ImagesController.ShotUnreadable])
            .Concat(new[] { "image/png", "image/jpeg", "image/webp", "image/bmp" }.Select(m => ImageFileFilter.FromMime(m).Label));
        var missing = lines.Where(l => !PlatformTexts.Known.Contains(l)).ToList();
        Assert.True(missing.Count == 0, "No Spanish for: " + string.Join(" | ", missing));
    }

    private static HashSet<string> Texts(string scene, string language)
    {
        using var h = ShellHost.WithAppScenes(device: new FixedDeviceInfo(SystemLanguage: language, LanguageCode: language == "Spanish" ? "es" : "en"));
        h.Game.Scenes.LoadSceneNow(scene);
        h.Steps(3);
        var shown = Shown(h);
        // The face screen's second panel, the framing, too.
        if (h.Game.FindFirst<Quorvel.App.Face.FaceScreen>() is { } face)
        {
            face.EditFace(1);
            h.Steps(2);
            shown.UnionWith(Shown(h));
        }
        return shown;
    }

    private static HashSet<string> Shown(ShellHost h) =>
        h.Game.AllActive<UIText>().Select(t => t.Text.Trim()).Where(t => t.Length > 0).ToHashSet();
}
