/*
 * Checks that swapping faces exchanges the two dancers' pictures, skin tones and ready flags,
 * while each holder keeps its own material object. Each test first calls TwoFaces, which puts two
 * distinguishable faces into the holders, the store and the tones; it then calls SwapFaces and
 * reads the result back through those same objects. All of this hangs on one headless game,
 * created for each test and disposed after it.
 */
using Quorvel.App.Cast;
using Quorvel.App.Face;
using Quorvel.App.Names;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Tests.Face;

public sealed class SwapFacesTests : IDisposable
{
    private readonly HeadlessHost _h = new(540, 960);

    public void Dispose() => _h.Dispose();

    private (Material One, Material Two, Texture2D A, Texture2D B) TwoFaces()
    {
        // The holders are reached through static instance members below, so both must exist by
        // then; a frame is run after asking for them.
        FaceHolders.Ensure(_h.Game);
        _h.Step();
        var a = Texture2D.Solid(new Color32(200, 150, 120));
        var b = Texture2D.Solid(new Color32(90, 60, 40));
        var one = MaterialMaster.instance!.getMaterial()!;
        var two = MaterialMaster2.instance!.getMaterial()!;
        one.MainTexture = a;
        two.MainTexture = b;
        var store = _h.Game.Store;
        store.SetInt(StoredKeys.NumCharacters, 2);
        store.SetInt(StoredKeys.MaterialCaraInicializada1, 1);
        store.SetInt(StoredKeys.MaterialCaraInicializada2, 1);
        var tones = FaceSkinTone.Of(_h.Game);
        tones.Face1 = new ColorF(0.9f, 0.7f, 0.6f);
        tones.Face2 = new ColorF(0.4f, 0.3f, 0.2f);
        return (one, two, a, b);
    }

    [Fact]
    public void Swapping_exchanges_the_pictures_and_tones_but_each_holder_keeps_its_material()
    {
        var (one, two, a, b) = TwoFaces();
        var tones = FaceSkinTone.Of(_h.Game);
        var (t1, t2) = (tones.Face1, tones.Face2);

        SwapFaces.Swap(_h.Game);

        Assert.Same(one, MaterialMaster.instance!.getMaterial());
        Assert.Same(two, MaterialMaster2.instance!.getMaterial());
        Assert.Same(b, one.MainTexture);
        Assert.Same(a, two.MainTexture);
        Assert.Equal(t2, tones.Face1);
        Assert.Equal(t1, tones.Face2);

        // A second swap undoes the first: picture a and tone t1 are back with holder one.
        SwapFaces.Swap(_h.Game);
        Assert.Same(a, one.MainTexture);
        Assert.Equal(t1, tones.Face1);
    }

    [Theory]
    [InlineData(2, 1, 1, true)]
    [InlineData(1, 1, 1, false)]
    [InlineData(2, 1, 0, false)]
    [InlineData(2, 0, 1, false)]
    public void The_button_is_offered_only_with_two_dancers_whose_faces_are_both_set(int dancers, int ready1, int ready2, bool offered)
    {
        TwoFaces();
        var store = _h.Game.Store;
        // TwoFaces has already set passing values. Each false row spoils exactly one of the three
        // conditions, so a failing row names the check that is missing.
        store.SetInt(StoredKeys.NumCharacters, dancers);
        store.SetInt(StoredKeys.MaterialCaraInicializada1, ready1);
        store.SetInt(StoredKeys.MaterialCaraInicializada2, ready2);

        Assert.Equal(offered, SwapFaces.CanSwap(_h.Game));
    }

    [Fact]
    public void The_ready_flags_follow_the_faces()
    {
        TwoFaces();
        var store = _h.Game.Store;
        store.SetInt(StoredKeys.MaterialCaraInicializada2, 0);

        SwapFaces.Swap(_h.Game);

        // The flags went in as 1 and 0 and come out as 0 and 1. The fallback 9 is neither, so a
        // lost key cannot pass for a flag.
        Assert.Equal(0, store.GetInt(StoredKeys.MaterialCaraInicializada1, 9));
        Assert.Equal(1, store.GetInt(StoredKeys.MaterialCaraInicializada2, 9));
    }
}
