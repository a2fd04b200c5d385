using Quorvel.App.Face;
using Quorvel.App.Names;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

namespace Quorvel.App.Tests.Shell;

/// <summary>Every screen lays out cleanly from a small portrait window to a large landscape one.</summary>
public sealed class LayoutTests
{
    public static TheoryData<int, int> Sizes() => new() { { 480, 640 }, { 640, 480 }, { 800, 800 }, { 1080, 1920 }, { 960, 540 }, { 1024, 768 }, { 1440, 960 }, { 1920, 1080 }, { 2560, 1440 } };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void On_every_screen_the_controls_are_inside_the_window_apart_from_each_other_and_hold_their_labels(int width, int height)
    {
        var problems = new List<string>();
        foreach (var (state, (scene, open)) in ScreenStates)
        {
            using var h = ShellHost.WithAppScenes(width, height);
            h.Game.Scenes.LoadSceneNow(scene);
            h.Steps(2);
            open(h);
            h.Steps(3);
            problems.AddRange(Check(h.Game, width, height).Select(p => $"{state}: {p}"));
        }
        Assert.True(problems.Count == 0, $"{width} x {height}:\n" + string.Join("\n", problems));
    }

    [Theory]
    [InlineData(960, 540)]
    [InlineData(1920, 1080)]
    public void On_a_wide_window_the_rearranged_screens_draw_their_controls_larger_than_the_portrait_column_would(int width, int height)
    {
        // The portrait layout on a window of this height is drawn at height / 1920 of its size at 1080 x 1920.
        float shrunk = height / 1920f;
        var problems = new List<string>();
        // The framing screens keep their face tabs at the portrait size beside the square; the rest all grow.
        foreach (var state in ScreenStates.Keys.Where(s => !s.StartsWith("framing", StringComparison.Ordinal)))
        {
            var portrait = ControlSizes(state, 1080, 1920);
            // The corner buttons (back, settings) keep their place and size.
            foreach (var (name, px) in ControlSizes(state, width, height).Where(c => c.Key is not ("SettingsButton" or "BackButton")))
                if (portrait.TryGetValue(name, out var tall) && px < tall * shrunk * 1.09f)
                    problems.Add($"{state}: {name} drawn at {px / (tall * shrunk):0.00} of the portrait size");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>A window of the given size showing the screen state, settled.</summary>
    private static ShellHost OpenState(string state, int width, int height)
    {
        var (scene, open) = ScreenStates[state];
        var h = ShellHost.WithAppScenes(width, height);
        h.Game.Scenes.LoadSceneNow(scene);
        h.Steps(2);
        open(h);
        h.Steps(3);
        return h;
    }

    private static Dictionary<string, float> ControlSizes(string state, int width, int height)
    {
        using var h = OpenState(state, width, height);
        var sizes = new Dictionary<string, float>();
        // The side of a square of the same area: a preview that turns landscape is larger though shorter.
        foreach (var b in Controls(h.Game))
        {
            var r = b.Object.GetComponent<UIRect>()!.ScreenRect();
            sizes.TryAdd(b.Object.Name, MathF.Sqrt(r.Width * r.Height));
        }
        return sizes;
    }

    /// <summary>A screen in one of its states: its scene, and what is pressed there before it is looked at.</summary>
    public static TheoryData<string> States() => new(ScreenStates.Keys);

    private static readonly Dictionary<string, (string Scene, Action<ShellHost> Open)> ScreenStates = new()
    {
        ["splash"] = (SceneNames.Splash, _ => { }),
        ["settings"] = (SceneNames.Splash, h => h.Click("SettingsButton")),
        // Over the splash, whose own controls are under the popup's scrim and left out.
        ["consent"] = (SceneNames.Splash, h =>
        {
            h.Game.Find("Canvas")!.SetActive(false);
            Quorvel.App.Scenes.ConsentRig.BuildPopup(h.Game, es: false).Object.Find("Panel")!.SetActive(true);
        }),
        ["menu"] = (SceneNames.Menu, _ => { }),
        ["one dancer"] = (SceneNames.FaceScene, h => h.Click("OneDancer")),
        ["two dancers"] = (SceneNames.FaceScene, h => h.Click("TwoDancers")),
        ["group of five"] = (SceneNames.FaceScene, h => { h.Click("GroupDancers"); h.Click("GroupSize5"); }),
        ["framing"] = (SceneNames.FaceScene, h => { h.Click("TwoDancers"); h.Game.FindFirst<FaceScreen>()!.EditFace(1); }),
        ["framing a group"] = (SceneNames.FaceScene, h => { h.Click("GroupDancers"); h.Click("GroupSize5"); h.Game.FindFirst<FaceScreen>()!.EditFace(4); }),
        ["dance choice"] = (SceneNames.DanceChoice, _ => { }),
        ["your faces"] = (SceneNames.MainScene, _ => { }),
        ["quick face"] = (SceneNames.QuickFace, _ => { }),
        ["dance"] = ("3-Brasil", _ => { }),
        ["result"] = ("3-Brasil", h => h.Game.FindFirst<Quorvel.App.Recording.ReplayCam>()!.panel!.SetActive(true)),
    };

    [Theory]
    [MemberData(nameof(States))]
    public void On_a_wide_window_no_text_is_drawn_smaller_than_the_portrait_layout_draws_it_at_the_same_window_height(string state)
    {
        var portrait = TextSizes(state, 1080, 1920);
        var problems = new List<string>();
        foreach (var (width, height) in new[] { (960, 540), (1024, 768), (1920, 1080) })
        {
            // The portrait layout on a window of this height is drawn at height / 1920 of its size at 1080 x 1920.
            float shrunk = height / 1920f;
            foreach (var (path, px) in TextSizes(state, width, height))
                if (portrait.TryGetValue(path, out var tall) && px < tall * shrunk * 0.99f)
                    problems.Add($"{width} x {height}: {path} drawn at {px:0.0} px, the portrait layout at this height draws it at {tall * shrunk:0.0} px");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [InlineData(960, 540)]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    public void The_framing_warning_on_a_wide_window_is_as_large_as_on_the_same_window_turned_tall(int width, int height)
    {
        // The hint line below the tools is where the framing's warnings (small, blurred, dark face) are written.
        static float Hint(Dictionary<string, float> sizes) => sizes.Single(s => s.Key.EndsWith("/MouseHint", StringComparison.Ordinal)).Value;
        float wide = Hint(TextSizes("framing", width, height)), tall = Hint(TextSizes("framing", height, width));
        Assert.True(wide >= tall, $"{width} x {height}: the warning is drawn at {wide:0.0} px, at {height} x {width} at {tall:0.0} px");
    }

    /// <summary>The pixel size each shown text is drawn at, by its place in the scene.</summary>
    private static Dictionary<string, float> TextSizes(string state, int width, int height)
    {
        using var h = OpenState(state, width, height);
        var sizes = new Dictionary<string, float>();
        foreach (var t in h.Game.AllActive<UIText>().Where(t => t.Text.Length > 0 && t.Rect is not null))
        {
            var m = t.Rect!.ScreenMatrix;
            sizes.TryAdd(PathOf(t.Object), t.FontSize * MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));
        }
        return sizes;
    }

    private static string PathOf(SceneObject o) => o.Parent is null ? o.Name : PathOf(o.Parent) + "/" + o.Name;

    /// <summary>The controls built as buttons (a face with a label or an icon), not the catch-all presses of scrims and cards.</summary>
    private static List<UIButton> Controls(Game game) =>
        game.AllActive<UIButton>().Where(b => b.Object.Find("Face") is not null).ToList();

    private static IEnumerable<string> Check(Game game, int width, int height)
    {
        var controls = Controls(game);
        if (controls.Count < 2) yield return $"only {controls.Count} controls found";
        foreach (var b in controls)
        {
            var r = b.Object.GetComponent<UIRect>()!.ScreenRect();
            if (r.X < -1 || r.Y < -1 || r.XMax > width + 1 || r.YMax > height + 1) yield return $"{b.Object.Name} at {Text(r)} is outside the window";
            if (Math.Min(r.Width, r.Height) < 20) yield return $"{b.Object.Name} at {Text(r)} is too small to press";
            foreach (var label in b.Object.Find("Face")!.Children.Select(c => c.GetComponent<UIText>()).OfType<UIText>())
            {
                if (label.Text.Length == 0 || !label.Object.ActiveInHierarchy) continue;
                var l = label.Rect!.ScreenRect();
                if (l.X < r.X - 1 || l.Y < r.Y - 1 || l.XMax > r.XMax + 1 || l.YMax > r.YMax + 1)
                    yield return $"the label of {b.Object.Name} ({label.Text}) at {Text(l)} leaves its button at {Text(r)}";
            }
        }
        // A line set beside an icon in a row of its own (a card's action line) keeps clear of the icon: the line
        // shrinks inside its rectangle, so a rectangle over the icon means a long text drawn over it.
        foreach (var icon in game.AllActive<UIImage>().Where(i => i.Object.Name == "Icon" && i.Object.Parent is { Name: not "Face" }))
        {
            var ir = icon.Object.GetComponent<UIRect>()!.ScreenRect();
            foreach (var line in icon.Object.Parent!.Children.Select(c => c.GetComponent<UIText>()).OfType<UIText>())
            {
                if (!line.Object.ActiveInHierarchy) continue;
                var lr = line.Rect!.ScreenRect();
                if (lr.X < ir.XMax - 1 && lr.XMax > ir.X + 1 && lr.Y < ir.YMax - 1 && lr.YMax > ir.Y + 1)
                    yield return $"the line {PathOf(line.Object)} at {Text(lr)} runs over its icon at {Text(ir)}";
            }
        }
        // Screen titles keep clear of the controls (the back button beside them above all).
        foreach (var title in game.AllActive<UIText>().Where(t => t.Object.Name.EndsWith("Title", StringComparison.Ordinal) && t.Text.Length > 0))
        {
            var tr = title.Rect!.ScreenRect();
            // A screen's heading is centred on the screen, not in the room beside the back button.
            if (title.Object.Parent?.Name == "Header" && Math.Abs(tr.Center.X - width / 2f) > 1)
                yield return $"the title '{title.Text}' is centred at x = {tr.Center.X:0}, not {width / 2}";
            foreach (var b in controls)
            {
                if (Related(title.Object, b.Object)) continue;
                var r = b.Object.GetComponent<UIRect>()!.ScreenRect();
                if (tr.X < r.XMax - 1 && tr.XMax > r.X + 1 && tr.Y < r.YMax - 1 && tr.YMax > r.Y + 1)
                    yield return $"the title '{title.Text}' at {Text(tr)} runs into {b.Object.Name} at {Text(r)}";
            }
        }
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
            {
                var (a, c) = (controls[i].Object, controls[j].Object);
                if (Related(a, c)) continue;
                RectF ra = a.GetComponent<UIRect>()!.ScreenRect(), rc = c.GetComponent<UIRect>()!.ScreenRect();
                if (ra.X < rc.XMax - 1 && ra.XMax > rc.X + 1 && ra.Y < rc.YMax - 1 && ra.YMax > rc.Y + 1)
                    yield return $"{a.Name} at {Text(ra)} overlaps {c.Name} at {Text(rc)}";
            }
    }

    /// <summary>
    /// True when one object is an ancestor of the other, at any depth; walking both parent chains
    /// makes the order of the arguments irrelevant. Siblings count as unrelated.
    /// </summary>
    private static bool Related(SceneObject a, SceneObject b)
    {
        for (var p = a.Parent; p is not null; p = p.Parent) if (p == b) return true;
        for (var p = b.Parent; p is not null; p = p.Parent) if (p == a) return true;
        return false;
    }

    private static string Text(RectF r) => $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})";
}
