/*
 * Clicks the dancer-choice controls and compares what is visible, what is ticked and what is
 * stored. The constructor fills the store before Build, because the controls take their first
 * state from it; SelectorImgCanvas is the script they are built on.
 */
using Quorvel.App.Cast;
using Quorvel.App.Names;
using Quorvel.App.Tests.Shell;
using Quorvel.App.Widgets;
using Quorvel.Engine.UI;

namespace Quorvel.App.Tests.Cast;

public sealed class SelectionControlsTests : IDisposable
{
    private readonly ShellHost _h = new();
    private readonly SelectionControls _c;

    public SelectionControlsTests()
    {
        _h.Store.SetInt(StoredKeys.NumCharacters, 1);
        _h.Store.SetInt(StoredKeys.Personaje1, 1);
        _h.Store.SetInt(StoredKeys.Personaje2, 2);
        _h.Store.SetInt(StoredKeys.PjActivo, 1);
        var canvas = Ui.Canvas(_h.Game);
        _c = SelectionControls.Build(canvas, _h.Add<SelectorImgCanvas>());
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The button's Face/Tick child is the mark, so its own active state is what counts.
    /// </summary>
    private static bool Ticked(UIButton? b) => b!.Object.Find("Face/Tick")!.ActiveSelf;

    /// <summary>
    /// Order of the values: dancer count, kind of the first, kind of the second, active character.
    /// Kind 1 is a boy and 2 a girl.
    /// </summary>
    private (int count, int p1, int p2, int active) Stored() =>
        (_h.Store.GetInt(StoredKeys.NumCharacters, 0), _h.Store.GetInt(StoredKeys.Personaje1, 0),
            _h.Store.GetInt(StoredKeys.Personaje2, 0), _h.Store.GetInt(StoredKeys.PjActivo, 0));

    [Fact]
    public void One_dancer_shows_boy_or_girl_and_no_character_tabs()
    {
        Assert.True(_c.Boy!.Object.ActiveSelf);
        Assert.False(_c.BoyGirl!.Object.ActiveSelf);
        Assert.False(_c.CharacterTabs!.ActiveSelf);
        Assert.True(Ticked(_c.Boy));
        _c.Girl!.Click();
        Assert.Equal((1, 2, 2, 1), Stored());
        Assert.True(Ticked(_c.Girl));
        Assert.False(Ticked(_c.Boy));
    }

    [Fact]
    public void Two_dancers_offer_the_three_pairs_and_the_tabs_and_going_back_to_one_edits_character_one()
    {
        _c.Two!.Click();
        Assert.True(_c.CharacterTabs!.ActiveSelf);
        Assert.False(_c.Boy!.Object.ActiveSelf);
        Assert.True(Ticked(_c.BoyGirl)); // start-up's boy and girl
        _c.GirlGirl!.Click();
        _c.Character2!.Click();
        Assert.Equal((2, 2, 2, 2), Stored());
        Assert.True(Ticked(_c.GirlGirl));
        Assert.False(Ticked(_c.BoyGirl));
        // Choosing a pair rewrites both kinds and leaves character 2 active.
        _c.BoyBoy!.Click();
        Assert.Equal((2, 1, 1, 2), Stored());

        // Going back must also move the active character from 2 to 1, since the tabs that could
        // change it are hidden.
        _c.One!.Click();
        Assert.Equal((1, 1, 1, 1), Stored());
        Assert.False(_c.CharacterTabs.ActiveSelf);
    }

    [Fact]
    public void Shown_again_the_controls_read_what_another_screen_stored()
    {
        // Hidden while the keys change, so the new ticks can only come from reading the store on
        // being shown.
        _c.Object.SetActive(false);
        _h.Store.SetInt(StoredKeys.NumCharacters, 2);
        _h.Store.SetInt(StoredKeys.Personaje1, 2);
        _h.Store.SetInt(StoredKeys.Personaje2, 2);
        _c.Object.SetActive(true);
        Assert.True(Ticked(_c.GirlGirl));
        Assert.True(_c.CharacterTabs!.ActiveSelf);
    }
}
