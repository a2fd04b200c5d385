/*
 * Checks who receives Escape when several views are open. The constructor puts a screen's own back
 * handler at the bottom of the stack and prepares three hidden views that close themselves when
 * they get the press. Showing a view puts its handler on top; hiding or destroying it takes the
 * handler off. The tests drive this through the host's input and frames, and the handlers write to
 * _backs in the order they were called.
 */
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.Input;
using Quorvel.Engine.UI;

namespace Quorvel.Engine.Tests.UI;

public sealed class BackStackTests : IDisposable
{
    private readonly HeadlessHost _host = new(540, 960);
    private readonly Dictionary<string, SceneObject> _views = new();
    private readonly List<string> _backs = new();

    public BackStackTests()
    {
        // The screen's own back stays on the stack under everything; the views close on Escape.
        var screen = _host.Game.CreateObject("Screen");
        screen.AddComponent<BackHandler>().Back = () => _backs.Add("screen");
        foreach (var name in new[] { "A", "B", "C" })
        {
            var view = _host.Game.CreateObject(name);
            // Hidden before the handler is added, so the handler is not on the stack until the
            // view is first shown.
            view.SetActive(false);
            // Hiding the view from its own handler is what takes it off the stack; without that
            // the next Escape would go to the same view again.
            view.AddComponent<BackHandler>().Back = () => { _backs.Add(name); view.SetActive(false); };
            _views[name] = view;
        }
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Steps: "+X" shows view X, "-X" hides it without Escape, "xX" destroys it, "E" presses Escape.
    /// Expected: who took each Escape, in order.
    /// </summary>
    [Theory]
    [InlineData("E E", "screen screen")]
    [InlineData("+A E E", "A screen")]
    [InlineData("+A +B +C E E E E", "C B A screen")]
    [InlineData("+C +A +B E E E", "B A C")]
    [InlineData("+A +B -B E E", "A screen")]
    [InlineData("+A +B -A E E", "B screen")]
    [InlineData("+A +B -A +A E E E", "A B screen")]
    [InlineData("+A +B xB E E", "A screen")]
    [InlineData("+A E +B +C E +A E E E", "A C A B screen")]
    public void Escape_goes_to_the_newest_open_view_only(string steps, string expected)
    {
        // For "+A +B -A +A E E E" the stack above the screen goes A, then A B, then B, then B A,
        // because a view shown again returns on top. The presses therefore reach A, B and the
        // screen.
        foreach (var step in steps.Split(' '))
        {
            if (step == "E") _host.Input.Key(Key.Escape);
            else if (step[0] == '+') _views[step[1..]].SetActive(true);
            else if (step[0] == '-') _views[step[1..]].SetActive(false);
            else _host.Game.Destroy(_views[step[1..]]);
            // One frame per step lets a key press be handled before the next step changes the
            // views.
            _host.Step();
        }
        Assert.Equal(expected.Split(' '), _backs);
    }

    [Fact]
    public void A_view_kept_across_a_scene_load_stays_above_the_next_screens_own_back()
    {
        var game = _host.Game;
        var popup = game.CreateObject("Popup");
        popup.AddComponent<BackHandler>().Back = () => { _backs.Add("popup"); popup.SetActive(false); };
        // Keeps the popup, and so its place on the stack, alive while the load replaces the screen
        // made by the constructor.
        game.KeepAcrossLoads(popup);
        game.Scenes.Register("Next", g => g.CreateObject("NextScreen").AddComponent<ScreenBack>().Backs = _backs);
        game.Scenes.LoadSceneNow("Next");
        _host.Step();

        foreach (var _ in Enumerable.Range(0, 2))
        {
            // The first press closes the popup, so the second can reach the new screen beneath it.
            _host.Input.Key(Key.Escape);
            _host.Step();
        }
        Assert.Equal(["popup", "next screen"], _backs);
    }

    /// <summary>A screen's own back, as the app's screens put it: under whatever is open.</summary>
    private sealed class ScreenBack : Component, IBackTarget
    {
        public List<string> Backs { get; set; } = [];

        /// <summary>
        /// This runs after the popup is already open, so an ordinary push would put the screen
        /// above it and the first Escape would go to the wrong place.
        /// </summary>
        public override void OnEnable() => Game.BackStack.PushUnder(this);

        public override void OnDisable() => Game.BackStack.Remove(this);

        public void OnBack() => Backs.Add("next screen");
    }

    [Fact]
    public void A_view_closed_by_other_means_leaves_the_stack_and_a_failing_handler_ends_only_that_press()
    {
        var game = _host.Game;
        // Only the screen counts here, since A, B and C are still hidden.
        Assert.Equal(1, game.BackStack.Count);
        _views["A"].SetActive(true);
        var a = _views["A"].GetComponent<BackHandler>()!;
        Assert.Same(a, game.BackStack.Top);
        _views["A"].SetActive(false);
        Assert.False(game.BackStack.Contains(a));
        // The handler already left when the view was hidden; removing it again must change
        // nothing.
        game.BackStack.Remove(a);
        Assert.Equal(1, game.BackStack.Count);

        var broken = game.CreateObject("Broken").AddComponent<BackHandler>();
        broken.Back = () => throw new InvalidOperationException("boom");
        _host.Input.Key(Key.Escape);
        _host.Step();
        // A further frame without a new press, to show that the failed press is not passed on
        // afterwards.
        _host.Step();
        Assert.True(game.Log.Contains("boom"));
        Assert.Same(broken, game.BackStack.Top);
        // The screen below would have written its name here had the press fallen through. The
        // broken handler never closes itself, so it is still on top.
        Assert.Empty(_backs);
    }
}
