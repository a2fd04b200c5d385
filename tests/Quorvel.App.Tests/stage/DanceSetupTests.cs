/*
 * Opens dance scenes from choices written to the store and checks what the set-up makes of them:
 * the figures kept, the face materials on their heads, the camera's target and the track that
 * plays. The store has to be filled before Load, because loading builds the scene and already runs
 * one frame. The managers are reached through their static instances, so they are read after the
 * load. One test changes the dance inside a running scene, and the last one opens all ten scenes
 * looking for logged errors and too many lights.
 */
using Quorvel.App.Cast;
using Quorvel.App.Content;
using Quorvel.App.Content.Figures;
using Quorvel.App.Music;
using Quorvel.App.Names;
using Quorvel.App.Recording;
using Quorvel.App.Stage;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Tests.Stage;

/// <summary>Opening a dance scene: which figures stay, what the heads wear, which track plays.</summary>
public sealed class DanceSetupTests
{
    /// <summary>
    /// Names a figure may have here: chico for kind 1 and chica for kind 2, ending in the place
    /// within a pair or in Central for a lone dancer. Kinds 2 and 1 as a pair thus give chica1 and
    /// chico2.
    /// </summary>
    private static readonly string[] Roles = ["chico1", "chica1", "chico2", "chica2", "chicoCentral", "chicaCentral"];

    [Theory]
    [InlineData(1, 1, 1, 3, "chicoCentral")]
    [InlineData(1, 2, 1, 4, "chicaCentral")]
    [InlineData(2, 1, 2, 5, "chico1,chica2")]
    [InlineData(2, 2, 1, 8, "chica1,chico2")]
    [InlineData(3, 1, 1, 9, "chico1,chico2")]
    [InlineData(3, 2, 2, 10, "chica1,chica2")]
    public void The_stored_choice_keeps_its_figures_and_every_kept_head_wears_its_holders_face(int dancers, int kind1, int kind2, int dance, string kept)
    {
        using var h = new StageHost();
        h.Store.SetInt(StoredKeys.NumCharacters, dancers);
        h.Store.SetInt(StoredKeys.Personaje1, kind1);
        h.Store.SetInt(StoredKeys.Personaje2, kind2);
        h.Store.SetInt(StoredKeys.Baile, dance);
        h.Load(DanceCatalog.Scene(dance));
        h.Host.Step();

        var expected = kept.Split(',');
        // The name is not enough: the object must also carry a FigureRig to count as a dancer.
        var present = Roles.Where(r => h.Game.Find(r) is { } o && o.GetComponent<FigureRig>() is not null).ToArray();
        Assert.Equal(expected.OrderBy(x => x), present.OrderBy(x => x));

        // Faces go on whether or not they are ready: an empty holder shows its default face.
        var face1 = MaterialMaster.instance!.getMaterial();
        var face2 = MaterialMaster2.instance!.getMaterial();
        var heads1 = h.Game.FindObjectsWithTag("Prota1");
        var heads2 = h.Game.FindObjectsWithTag("Prota2");
        Assert.Single(heads1);
        // A lone dancer leaves no head with the second tag, and the loop over heads2 then has
        // nothing to check.
        Assert.Equal(dancers == 1 ? 0 : 1, heads2.Length);
        // Compared by reference: the head shares the holder's own material, so a face changed on
        // that material later shows on the head as well.
        Assert.Same(face1, heads1[0].GetComponent<MeshRenderer>()!.Material);
        foreach (var head in heads2) Assert.Same(face2, head.GetComponent<MeshRenderer>()!.Material);
        Assert.Same(DefaultFace.Texture, face2!.MainTexture);

        // The camera follows the pair (or the lone dancer), never a figure that was taken away.
        var target = h.Game.FindWithTag("Prota");
        Assert.NotNull(target);
        // The tagged target is a child of the figure, so it is the parent's name that must be
        // among the kept ones.
        Assert.Contains(target!.Parent!.Name, expected);
        Assert.Same(h.Game.MainCamera!.Object, h.Game.FindFirst<MirarAPj>()!.Object);
        Assert.NotNull(h.Game.MainCamera!.Object.GetComponent<Quorvel.Engine.Audio.AudioListener>());
    }

    [Theory]
    [InlineData(1, 2, 2, "chicaCentral")]
    [InlineData(2, 1, 2, "chico1,chica2")]
    public void The_first_frame_drawn_for_the_recording_shows_only_the_chosen_figures(int dancers, int kind1, int kind2, string kept)
    {
        using var h = new StageHost();
        h.Store.SetInt(StoredKeys.NumCharacters, dancers);
        h.Store.SetInt(StoredKeys.Personaje1, kind1);
        h.Store.SetInt(StoredKeys.Personaje2, kind2);
        string[]? shown = null;
        // Subscribed before Load, which draws the first frame itself; ??= keeps that frame's names
        // and ignores later frames.
        h.Game.FrameDrawing += () => shown ??= [.. h.Game.AllActive<FigureRig>().Select(r => r.Object.Name).Order()];
        h.Load(DanceCatalog.Scene(3));

        // Load ran one frame: that frame was drawn for the video.
        Assert.Equal(1, h.Game.FindFirst<ReplayCam>()!.cameraInput!.FramesCommitted);
        Assert.Equal(kept.Split(',').Order(), shown);
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(7, 7)]
    [InlineData(10, 10)]
    [InlineData(11, 1)]
    public void The_dance_scene_plays_the_track_of_the_stored_dance_and_track_one_otherwise(int? baile, int track)
    {
        using var h = new StageHost();
        // null leaves the key unwritten, a different case from a stored 0; both of them, and the
        // out-of-range 11, lead to track 1.
        if (baile is { } b) h.Store.SetInt(StoredKeys.Baile, b);
        h.Load(DanceCatalog.Scene(baile ?? 0));

        var music = MusicManager.Instance!;
        // Tracks count from 1 and the array from 0, so dance 7 plays the entry at index 6.
        Assert.Same(music.DanceTracks[track - 1], music.actual);
        Assert.True(music.actual!.IsPlaying);
        Assert.Single(music.DanceTracks, s => s!.IsPlaying);
    }

    [Fact]
    public void ElegirBaile_stores_the_dance_and_switches_the_music_without_touching_the_dancers()
    {
        using var h = new StageHost();
        h.Store.SetInt(StoredKeys.Baile, 2);
        h.Load(DanceCatalog.Scene(2));
        var dancersBefore = h.Game.All<FigureRig>().Count();

        h.Game.FindFirst<GestorBailarines>()!.ElegirBaile(6);
        h.Host.Step();

        Assert.Equal(6, h.Store.GetInt(StoredKeys.Baile, 0));
        Assert.Same(MusicManager.Instance!.b6, MusicManager.Instance.actual);
        Assert.False(MusicManager.Instance.b2!.IsPlaying);
        // The dance is stored as 6 and the music follows, yet the scene of dance 2 stays open with
        // its dancers.
        Assert.Equal(DanceCatalog.Scene(2), h.Game.Scenes.ActiveSceneName);
        Assert.Equal(dancersBefore, h.Game.All<FigureRig>().Count());
        // Saved at once: another game over the same folder reads it.
        using var again = new Quorvel.Engine.Hosting.HeadlessHost(540, 960, dataFolder: h.Host.DataFolder);
        // The first game is still running here, so the value must already be in the folder and not
        // wait for that game to close.
        Assert.Equal(6, again.Game.Store.GetInt(StoredKeys.Baile, 0));
    }

    public static TheoryData<int> Dances => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    [Theory]
    [MemberData(nameof(Dances))]
    public void Every_dance_scene_builds_cleanly_with_no_more_lights_than_the_renderer_takes(int dance)
    {
        using var h = new StageHost();
        h.Store.SetInt(StoredKeys.Baile, dance);
        // Emptied before the load, so an error found below comes from this scene's building or its
        // first half second.
        h.Game.Log.ClearRecent();
        h.Load(DanceCatalog.Scene(dance));
        h.Host.Run(0.5);

        Assert.Equal(DanceCatalog.Scene(dance), h.Game.Scenes.ActiveSceneName);
        Assert.DoesNotContain(h.Game.Log.Recent, l => l.IsError);
        // The renderer lights with the first four; a fifth would silently go dark.
        Assert.InRange(h.Game.AllActive<Light>().Count(), 1, 4);
        Assert.NotNull(h.Game.FindFirst<Quorvel.App.Content.Dances.DanceClock>());
    }
}
