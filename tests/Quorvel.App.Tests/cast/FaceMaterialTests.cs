/*
 * Checks where a face's Material and texture end up after holders are made, scenes load and the
 * head scripts run. The holders are reached through static instance members, while the flags
 * saying that a face is ready live in the host's settings store, so a test sets both to present a
 * ready face. PonerCara and MaterialFace then act on the faces whose flag is 1. Most checks
 * compare object identity, because sharing the very same material or texture is what lets a later
 * change show everywhere.
 */
using Quorvel.App.Cast;
using Quorvel.App.Content;
using Quorvel.App.Names;
using Quorvel.App.Stage;
using Quorvel.App.Tests.Stage;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Tests.Cast;

/// <summary>The face holders across scene loads, and the scripts that put their faces on heads.</summary>
public sealed class FaceMaterialTests
{
    private static Material Face(string name) => new("Face") { Name = name, MainTexture = Texture2D.Solid(new Color32(10, 200, 30)) };

    [Fact]
    public void A_second_visit_of_the_face_scene_keeps_the_first_holders_and_the_face_captured_on_the_first_visit()
    {
        using var h = new StageHost();
        // Place runs again on the second visit, so the counts at the end show that it leaves one
        // holder of each kind and not two.
        h.Game.Scenes.Register("Faces", g => FaceHolders.Place(g));
        h.Load("Faces");
        var first = MaterialMaster.instance!;
        var captured = Face("captured");
        // The captured face exists just in the first holder, so finding it after two loads proves
        // that the holder itself survived them.
        first.SetMaterial(captured);

        h.Load("Empty");
        h.Load("Faces");
        h.Host.Step();

        Assert.Same(first, MaterialMaster.instance);
        Assert.Same(captured, MaterialMaster.instance!.getMaterial());
        Assert.Single(h.Game.All<MaterialMaster>());
        Assert.Single(h.Game.All<MaterialMaster2>());
        Assert.Single(h.Game.All<MaterialMaster3>());
    }

    [Fact]
    public void Holder_three_clears_its_flag_when_it_first_wakes()
    {
        using var h = new StageHost();
        // The flag is raised before the holder exists, so the 0 read below must come from its
        // waking. Reading with a default of 1 also makes a missing key fail: the 0 has to be
        // written.
        h.Store.SetInt(StoredKeys.MaterialCaraInicializada3, 1);
        FaceHolders.Ensure(h.Game);
        Assert.Equal(0, h.Store.GetInt(StoredKeys.MaterialCaraInicializada3, 1));
    }

    [Fact]
    public void A_face_texture_replaced_inside_the_holders_material_shows_on_the_dancers_of_a_later_scene()
    {
        using var h = new StageHost();
        FaceHolders.Ensure(h.Game);
        var mat = Face("face1");
        MaterialMaster.instance!.SetMaterial(mat);
        var later = Texture2D.Solid(new Color32(200, 40, 40));
        // The texture is swapped after the material was handed over and before the dance scene
        // loads, so the head must pick up what the material holds at load time and not what it
        // held in SetMaterial.
        mat.MainTexture = later;
        h.Store.SetInt(StoredKeys.Baile, 3);
        h.Load(DanceCatalog.Scene(3));

        var head = h.Game.FindWithTag("Prota1")!;
        Assert.Same(later, head.GetComponent<MeshRenderer>()!.Material.MainTexture);
    }

    [Fact]
    public void PonerCara_with_only_face_one_ready_dresses_the_first_heads_and_leaves_the_second_as_built()
    {
        using var h = new StageHost();
        FaceHolders.Ensure(h.Game);
        MaterialMaster.instance!.SetMaterial(Face("face1"));
        h.Store.SetInt(StoredKeys.MaterialCaraInicializada1, 1);
        h.Store.SetInt(StoredKeys.MaterialCaraInicializada2, 0);
        var built = new Material { Name = "as built" };
        // Two heads share the tag Prota1, so a script that dressed just the first object found by
        // tag would fail on head b. All three start with the same material, which makes an
        // untouched head recognisable.
        var heads = new[] { ("Prota1", "a"), ("Prota1", "b"), ("Prota2", "c") }.Select(t =>
        {
            var o = h.Game.CreateObject(t.Item2);
            o.Tag = t.Item1;
            o.AddComponent<MeshRenderer>().Material = built;
            return o;
        }).ToArray();
        // Added after the heads are tagged and dressed, so that the step below finds them
        // complete.
        h.Game.CreateObject("PonerCara").AddComponent<PonerCara>();
        h.Host.Step();

        Assert.Same(MaterialMaster.instance.getMaterial(), heads[0].GetComponent<MeshRenderer>()!.Material);
        Assert.Same(MaterialMaster.instance.getMaterial(), heads[1].GetComponent<MeshRenderer>()!.Material);
        Assert.Same(built, heads[2].GetComponent<MeshRenderer>()!.Material);
    }

    [Fact]
    public void MaterialFace_shows_each_ready_face_on_its_head_and_its_preview_and_skips_the_rest()
    {
        using var h = new StageHost();
        FaceHolders.Ensure(h.Game);
        var mat = Face("face1");
        MaterialMaster.instance!.SetMaterial(mat);
        // Face 2 gets no flag here, which is why its head keeps the built material and its preview
        // has no sprite at the end.
        h.Store.SetInt(StoredKeys.MaterialCaraInicializada1, 1);
        var script = h.Game.CreateObject("MaterialFace").AddComponent<MaterialFace>();
        var built = new Material();
        script.material1 = h.Game.CreateObject("head1");
        script.material1.AddComponent<MeshRenderer>().Material = built;
        script.material2 = h.Game.CreateObject("head2");
        script.material2.AddComponent<MeshRenderer>().Material = built;
        script.imagenCaraCargada_1 = h.Game.CreateObject("preview1").AddComponent<Quorvel.Engine.UI.UIImage>();
        script.imagenCaraCargada_2 = h.Game.CreateObject("preview2").AddComponent<Quorvel.Engine.UI.UIImage>();
        h.Host.Step();

        Assert.Same(mat, script.material1.GetComponent<MeshRenderer>()!.Material);
        var sprite = script.imagenCaraCargada_1.Sprite!;
        // The preview's sprite is laid over the face's own texture, with a rect of 2 by 2 from the
        // origin, so head and preview show one picture.
        Assert.Same(mat.MainTexture, sprite.Texture);
        Assert.Equal(new RectF(0, 0, 2, 2), sprite.Rect);
        Assert.Equal(System.Numerics.Vector2.Zero, sprite.Pivot);
        Assert.Same(built, script.material2.GetComponent<MeshRenderer>()!.Material);
        Assert.Null(script.imagenCaraCargada_2.Sprite);
    }

    [Fact]
    public void Face_files_fill_the_holder_and_raise_its_flag_and_an_unreadable_file_changes_nothing()
    {
        using var h = new StageHost();
        FaceHolders.Ensure(h.Game);
        var png = Path.Combine(h.Host.DataFolder, "face.png");
        var wide = new Texture2D(40, 20);
        // Columns 0 to 9 and 30 to 39 are blue and columns 10 to 29 are skin-coloured. The centred
        // 20 by 20 square starts at column 10, so its pixel (0, 0) is skin-coloured; a crop from
        // the left edge would give blue there.
        for (int y = 0; y < 20; y++)
            for (int x = 0; x < 40; x++) wide.SetPixel(x, y, x < 10 || x >= 30 ? new Color32(0, 0, 255) : new Color32(220, 170, 140));
        File.WriteAllBytes(png, wide.EncodeToPng());

        Assert.True(FaceFiles.Apply(h.Game, 2, png));
        var tex = (Texture2D)MaterialMaster2.instance!.getMaterial()!.MainTexture!;
        Assert.Equal((20, 20), (tex.Width, tex.Height));
        Assert.Equal(new Color32(220, 170, 140), tex.GetPixel(0, 0)); // the centred square, without the blue sides
        Assert.Equal(1, h.Store.GetInt(StoredKeys.MaterialCaraInicializada2, 0));

        // This file is never written. Slot 1 is used because slot 2 was filled above: its default
        // texture and its flag of 0 show that the failed call touched neither, and the log entry
        // is the trace it leaves besides returning false.
        var missing = Path.Combine(h.Host.DataFolder, "nope.jpg");
        Assert.False(FaceFiles.Apply(h.Game, 1, missing));
        Assert.Same(DefaultFace.Texture, MaterialMaster.instance!.getMaterial()!.MainTexture);
        Assert.Equal(0, h.Store.GetInt(StoredKeys.MaterialCaraInicializada1, 0));
        Assert.True(h.Game.Log.Contains("FaceFiles-1"));
    }
}
