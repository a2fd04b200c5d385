/*
 * Tests SelectorImgCanvas as the script behind the selection screen: its choices must survive a
 * restart, and its delayed panel changes must come on time. ActivarDelay shows a panel 1.2 seconds
 * after the call and DesactivarDelay hides it after 2 seconds, both tied to the life of the
 * script's object. Watch steps the host and records the panel on each frame, and FirstTime picks
 * the moment of a change from that record. The immediate Desactivar also asks for an interstitial,
 * which is counted through the game's log.
 */
using Quorvel.App.Ads.Mediation;
using Quorvel.App.Cast;
using Quorvel.App.Names;
using Quorvel.App.Tests.Ads.Mediation;
using Quorvel.App.Tests.Shell;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;

namespace Quorvel.App.Tests.Cast;

public sealed class SelectorImgCanvasTests : IDisposable
{
    /// <summary>
    /// A frame lasts 0.05 seconds, so a timed change may be seen up to one frame late; the ranges
    /// below allow 0.051 for that.
    /// </summary>
    private readonly ShellHost _h = new(frameTime: 0.05f);
    private readonly SelectorImgCanvas _s;

    public SelectorImgCanvasTests() => _s = _h.Add<SelectorImgCanvas>("SelectorImgCanvas");

    public void Dispose() => _h.Dispose();

    private (int p1, int p2, int count, int active) Stored()
    {
        _h.Host.Restart(); // only what was saved counts
        var s = _h.Store;
        // A default of -1 exposes a key that was never saved.
        return (s.GetInt(StoredKeys.Personaje1, -1), s.GetInt(StoredKeys.Personaje2, -1), s.GetInt(StoredKeys.NumCharacters, -1),
            s.GetInt(StoredKeys.PjActivo, -1));
    }

    [Fact]
    public void Each_choice_is_written_and_saved_at_once()
    {
        _s.SetNumPjs(2);
        _s.SetPjActivo(2);
        _s.SetChico();
        Assert.Equal((1, 1, 2, 2), Stored());
    }

    /// <summary>
    /// Each pair writes both kinds even though one dancer is set and character 1 is active; those
    /// two keys stay at 1.
    /// </summary>
    [Theory]
    [InlineData("chico", 1, 1)]
    [InlineData("chicochica", 1, 2)]
    [InlineData("chica", 2, 2)]
    public void The_three_pairs(string pair, int p1, int p2)
    {
        _s.SetNumPjs(1);
        _s.SetPjActivo(1);
        if (pair == "chico") _s.SetChico();
        else if (pair == "chicochica") _s.SetChicoChica();
        else _s.SetChica();
        Assert.Equal((p1, p2, 1, 1), Stored());
    }

    [Fact]
    public void SetBaile_of_twelve_stores_twelve_and_opens_dance_one()
    {
        _s.SetBaile(12);
        _h.Step();
        Assert.Equal("1-EEUU", _h.Scene);
        _h.Host.Restart();
        Assert.Equal(12, _h.Store.GetInt(StoredKeys.Baile, -1));
    }

    /// <summary>The panel's visibility on each frame, sampled at the end of frames.</summary>
    private List<(double t, bool on)> Watch(SceneObject panel, double seconds)
    {
        var list = new List<(double, bool)>();
        double start = _h.Game.Time.UnscaledTimeSinceStart;
        // The small slack keeps rounding in the summed frame times from adding one frame too many.
        while (_h.Game.Time.UnscaledTimeSinceStart - start < seconds - 1e-9)
        {
            _h.Step();
            list.Add((_h.Game.Time.UnscaledTimeSinceStart - start, panel.ActiveSelf));
        }
        return list;
    }

    /// <summary>
    /// Looks strictly later than the given time and throws when there is no such frame, so a change
    /// that never comes fails the test here.
    /// </summary>
    private static double FirstTime(List<(double t, bool on)> w, bool on, double after = 0) =>
        w.First(x => x.t > after && x.on == on).t;

    [Fact]
    public void A_delayed_hide_at_zero_and_a_delayed_show_at_half_a_second_show_at_1_7_and_hide_at_2()
    {
        var panel = _h.Game.CreateObject("Panel");
        panel.SetActive(false);
        _s.DesactivarDelay(panel);
        var w = Watch(panel, 0.5);
        Assert.DoesNotContain(w, x => x.on);
        _s.ActivarDelay(panel);
        w = Watch(panel, 2.0);
        // The second watch starts half a second after the hide was asked for, so 0.5 is added to
        // count from that first call. The show comes at 0.5 + 1.2 = 1.7 and the hide at 0 + 2.0 =
        // 2.0; the search for the hide starts after the show because the panel is also hidden
        // before it.
        double shown = FirstTime(w, true) + 0.5, hidden = FirstTime(w, false, shown - 0.5) + 0.5;
        Assert.InRange(shown, 1.7 - 1e-6, 1.7 + 0.051);
        Assert.InRange(hidden, 2.0 - 1e-6, 2.0 + 0.051);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void Both_delays_count_from_each_call_and_nothing_cancels_a_pending_one()
    {
        var panel = _h.Game.CreateObject("Panel");
        _s.ActivarDelay(panel);
        _s.DesactivarDelay(panel);
        // Showing the panel at once does not call off the hide already waiting.
        _s.Activar(panel);
        var w = Watch(panel, 2.5);
        double hidden = FirstTime(w, false);
        Assert.InRange(hidden, 2.0 - 1e-6, 2.051);
        Assert.False(panel.ActiveSelf); // the show at 1.2 s changed nothing, the hide at 2 s stays
    }

    [Fact]
    public void A_pending_change_is_dropped_when_the_selection_object_is_hidden_or_its_scene_is_left()
    {
        var panel = _h.Game.CreateObject("Panel");
        panel.SetActive(false);
        _s.ActivarDelay(panel);
        // Stops at 0.6 seconds, before the show is due at 1.2. The 1.5 seconds after hiding the
        // script's object pass that moment, so a surviving timer would show the panel.
        _h.Run(0.6);
        _s.Object.SetActive(false);
        _h.Run(1.5);
        Assert.False(panel.ActiveSelf);

        // A panel that survives the load, so only the selection script's end can explain it staying hidden.
        var kept = _h.Game.CreateObject("Kept");
        _h.Game.KeepAcrossLoads(kept);
        kept.SetActive(false);
        // Uses a fresh script because the first one's object is already hidden; this one goes with
        // its scene while the panel stays.
        _h.Add<SelectorImgCanvas>().ActivarDelay(kept);
        _h.Game.Scenes.LoadSceneNow(SceneNames.DanceChoice);
        _h.Run(2);
        Assert.False(kept.ActiveSelf);
    }

    [Fact]
    public void Desactivar_asks_for_an_interstitial_even_for_a_hidden_panel_and_the_delayed_hide_never_does()
    {
        PubliKit.Start(_h.Game);
        const string request = "aaa11: Cargando Inter 0";
        var panel = _h.Game.CreateObject("Panel");
        _s.Desactivar(panel);
        Assert.False(panel.ActiveSelf);
        _s.Desactivar(panel);
        // Two calls give two requests, although the second found the panel already hidden.
        Assert.Equal(2, PubliKit.Count(_h.Game, request));

        _s.DesactivarDelay(panel);
        // Runs past the 2-second delay, so the unchanged count covers the moment of the hide
        // itself.
        _h.Run(2.5);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(2, PubliKit.Count(_h.Game, request));
    }

    [Fact]
    public void ActivarBoton_makes_a_locked_button_pressable_again()
    {
        var b = _h.Game.CreateObject("Button").AddComponent<UIButton>();
        b.Interactable = false;
        _s.ActivarBoton(b.Object);
        Assert.True(b.Interactable);
        _s.ActivarBoton(_h.Game.CreateObject("NoButton")); // nothing to unlock: no failure
    }
}
