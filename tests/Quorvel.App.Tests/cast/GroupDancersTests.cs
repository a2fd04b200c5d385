/*
 * Follows the choice of a group of three to five dancers from the stored keys to the face screen.
 * The first class calls SetGrupo and the FaceSlots lookups directly; the second opens the real
 * face scene, clicks buttons by object name and reads back the store, the holders and the visible
 * buttons. GroupDancers holds the group's size, with 0 for no group, while NumCharacters and
 * PjActivo go on serving the pair. A ready flag per face decides when the group's next button
 * appears.
 */
using Quorvel.App.Cast;
using Quorvel.App.Face;
using Quorvel.App.Hosting;
using Quorvel.App.Names;
using Quorvel.App.Tests.Face;
using Quorvel.App.Tests.Shell;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

namespace Quorvel.App.Tests.Cast;

/// <summary>The group choice: its stored key beside the pair's keys, and faces 3 to 5 filled from the face screen.</summary>
public sealed class GroupDancersTests
{
    /// <summary>
    /// Sizes 3 to 5 are kept as asked; 2, 6 and -1 lie outside that range and store 0, which means
    /// no group.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(5, 5)]
    [InlineData(2, 0)]
    [InlineData(6, 0)]
    [InlineData(-1, 0)]
    public void A_group_of_three_to_five_is_stored_on_its_own_key_and_numCharacters_says_two(int asked, int stored)
    {
        using var h = new ShellHost();
        var s = h.Add<SelectorImgCanvas>("SelectorImgCanvas");
        // One dancer with character 4 active is a state that a group changes, so untouched keys
        // can be told from written ones.
        h.Store.SetInt(StoredKeys.NumCharacters, 1);
        h.Store.SetInt(StoredKeys.PjActivo, 4);
        s.SetGrupo(asked);
        h.Host.Restart(); // only what was saved counts

        Assert.Equal(stored, h.Store.GetInt(StoredKeys.GroupDancers, -1));
        // The pair's keys keep their meaning: a group is "two dancers" to everything that knows only one or two.
        Assert.Equal(stored > 0 ? 2 : 1, h.Store.GetInt(StoredKeys.NumCharacters, -1));
        // Character 4 is outside a group of 3, so the active one falls back to 1; in a group of 5
        // it stays 4. With no group stored, both of the pair's keys keep their starting values of
        // 1 and 4.
        Assert.Equal(stored > 0 ? (4 <= stored ? 4 : 1) : 4, h.Store.GetInt(StoredKeys.PjActivo, -1));
    }

    /// <summary>
    /// The row for 9 shows what a number outside 1 to 5 gives: holder, flag, tags and kind of face
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(1, "MaterialMaster", "materialCaraInicializada1", "Prota1", "FotoPj", "personaje1")]
    [InlineData(2, "MaterialMaster2", "materialCaraInicializada2", "Prota2", "FotoPj2", "personaje2")]
    [InlineData(3, "MaterialMaster3", "materialCaraInicializada3", "Prota3", "FotoPj3", "personaje3")]
    [InlineData(4, "MaterialMaster4", "materialCaraInicializada4", "Prota4", "FotoPj4", "personaje4")]
    [InlineData(5, "MaterialMaster5", "materialCaraInicializada5", "Prota5", "FotoPj5", "personaje5")]
    [InlineData(9, "MaterialMaster2", "materialCaraInicializada2", "Prota2", "FotoPj2", "personaje2")]
    public void Each_face_has_its_own_holder_flag_tags_and_kind(int n, string holder, string ready, string head, string preview, string kind)
    {
        using var h = new ShellHost();
        FaceHolders.Ensure(h.Game);
        h.Step();
        Assert.Same(h.Game.Find(holder)!.GetComponent<MeshRenderer>()!.Material, FaceSlots.Face(n));
        Assert.Equal(ready, FaceSlots.ReadyKey(n));
        Assert.Equal(head, FaceSlots.HeadTag(n));
        Assert.Equal(preview, FaceSlots.PreviewTag(n));
        Assert.Equal(kind, FaceSlots.KindKey(n));
        // Each holder keeps its own material: filling one leaves the others as they were.
        var mine = FaceHolders.CreateFaceMaterial();
        FaceSlots.Hold(n, mine);
        Assert.Same(mine, FaceSlots.Face(n));
        // Compares indexes and not the numbers themselves, because 9 shares its holder with 2.
        // Comparing 9 with 2 directly would expect holder 2 to be unchanged although it was just
        // filled.
        foreach (int other in new[] { 1, 2, 3, 4, 5 }.Where(o => FaceSlots.Index(o) != FaceSlots.Index(n)))
            Assert.NotSame(mine, FaceSlots.Face(other));
    }

    [Fact]
    public void Holders_4_and_5_clear_their_ready_flags_when_they_wake_as_holder_3_does()
    {
        using var h = new ShellHost();
        // Raised before Ensure makes the holders, so that a cleared flag can only be the work of
        // their waking.
        foreach (var k in new[] { StoredKeys.MaterialCaraInicializada3, StoredKeys.MaterialCaraInicializada4, StoredKeys.MaterialCaraInicializada5 })
            h.Store.SetInt(k, 1);
        FaceHolders.Ensure(h.Game);
        h.Step();
        Assert.All(new[] { 3, 4, 5 }, n => Assert.False(FaceSlots.IsReady(h.Game, n)));
    }
}

/// <summary>The face screen in group mode, in a 540 × 960 headless window.</summary>
public sealed class GroupFaceScreenTests : IDisposable
{
    private readonly HeadlessHost _h = new(540, 960);
    private readonly TestFiles _files = new();

    public void Dispose()
    {
        _h.Dispose();
        _files.Dispose();
    }

    /// <summary>
    /// Settings, pickers and scenes are registered before the load, since the scene is looked up by
    /// name and built from what the game holds by then. The step gives the screen one frame before
    /// a test clicks anything.
    /// </summary>
    private FaceScreen Open()
    {
        var settings = new AppSettings { DataDir = _h.DataFolder };
        _h.Game.Services.Set(settings);
        FacePickers.Setup(_h.Game, settings);
        QuorvelApp.RegisterScenes(_h.Game);
        _h.Game.Scenes.LoadSceneNow(SceneNames.FaceScene);
        _h.Step();
        return _h.Game.FindFirst<FaceScreen>()!;
    }

    private UIButton Button(string name) => _h.Game.AllActive<UIButton>().First(b => b.Object.Name == name);

    /// <summary>
    /// Lists the active buttons whose names start with the prefix, in ordinal order so that the
    /// result can be compared with a literal list. The match is by prefix, so "NextButton" also
    /// finds NextButtonGroup.
    /// </summary>
    private string[] Shown(string prefix) =>
        [.. _h.Game.AllActive<UIButton>().Select(b => b.Object.Name).Where(n => n.StartsWith(prefix, StringComparison.Ordinal)).Order()];

    [Fact]
    public void The_group_choice_shows_a_card_a_kind_switch_and_a_tab_per_dancer_and_1_dancer_turns_it_off()
    {
        Open();
        Button("GroupDancers").Click();
        _h.Step();
        // Turning the group on without naming a size starts it at three.
        Assert.Equal(3, _h.Game.Store.GetInt(StoredKeys.GroupDancers, 0));
        Button("GroupSize5").Click();
        _h.Step();
        Assert.Equal(["FaceCard1", "FaceCard2", "FaceCard3", "FaceCard4", "FaceCard5"], Shown("FaceCard"));
        Assert.Equal(["GroupKind1", "GroupKind2", "GroupKind3", "GroupKind4", "GroupKind5"], Shown("GroupKind"));
        Assert.Empty(Shown("BoyGirl"));

        // A kind switch flips its dancer between boy and girl, and the card shows that dancer's avatar.
        Assert.Equal(2, FaceSlots.Kind(_h.Game, 4));
        // Dancer 4 starts as kind 2, so one click must store 1 and put avatar 1 on the card tagged
        // FotoPj4.
        Button("GroupKind4").Click();
        _h.Step();
        Assert.Equal(1, _h.Game.Store.GetInt(StoredKeys.Personaje4, 0));
        Assert.Same(Quorvel.App.Content.Pictures.Art.Avatar(1), _h.Game.FindWithTag("FotoPj4")!.GetComponent<UIImage>()!.Sprite);

        Button("GroupSize4").Click();
        _h.Step();
        Assert.Equal(["FaceCard1", "FaceCard2", "FaceCard3", "FaceCard4"], Shown("FaceCard"));

        Button("OneDancer").Click();
        _h.Step();
        // The default of -1 tells a stored 0 from a missing key: leaving the group has to write 0.
        Assert.Equal(0, _h.Game.Store.GetInt(StoredKeys.GroupDancers, -1));
        Assert.Equal(1, _h.Game.Store.GetInt(StoredKeys.NumCharacters, -1));
        Assert.Equal(["FaceCard1"], Shown("FaceCard"));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_group_face_card_frames_and_fills_its_own_holder_and_the_next_button_waits_for_every_face(int n)
    {
        var screen = Open();
        Button("GroupDancers").Click();
        Button("GroupSize5").Click();
        _h.Step();
        Button("FaceCard" + n).Click();
        _h.Step();
        // Clicking a card makes its dancer the active one and opens the framing panel, whose title
        // carries the dancer's number.
        Assert.Equal(n, _h.Game.Store.GetInt(StoredKeys.PjActivo, 0));
        Assert.True(screen.Parts!.FramingPanel.ActiveSelf);
        Assert.Contains(n.ToString(System.Globalization.CultureInfo.InvariantCulture), screen.Parts!.FramingTitle.Text, StringComparison.Ordinal);

        // Calls the plugin's answer directly, so no picker is opened. The photo may take several
        // frames to load, hence the wait for HasPhoto before confirming.
        _h.Game.FindFirst<OpenGalleryPlugin>()!.OnPhotoPick(_files.Write("me.png", TestPortrait.Png(600, 800)));
        Assert.True(_h.StepUntil(() => screen.HasPhoto));
        Button("ConfirmButton").Click();
        _h.Steps(3);

        // Confirming raises the flag of face n alone; the loops check that the other four keep
        // flag 0 and the default texture.
        for (int f = 1; f <= 5; f++) Assert.Equal(f == n ? 1 : 0, _h.Game.Store.GetInt(FaceSlots.ReadyKey(f), 0));
        var face = Assert.IsType<Texture2D>(FaceSlots.Face(n)!.MainTexture);
        Assert.NotSame(DefaultFace.Texture, face);
        for (int f = 1; f <= 5; f++)
            if (f != n) Assert.Same(DefaultFace.Texture, FaceSlots.Face(f)!.MainTexture);
        // Gives the screen time to refresh, so that an absent button means one ready face of five
        // is not enough and not that the screen was late.
        _h.Run(0.3);
        Assert.Empty(Shown("NextButton"));

        // Every face ready: the group's own next button shows.
        for (int f = 1; f <= 5; f++) FaceSlots.MarkReady(_h.Game, f);
        _h.Run(0.3);
        Assert.True(screen.Parts!.ChoicePanel.ActiveSelf);
        Assert.Equal(["NextButtonGroup"], Shown("NextButton"));
    }
}
