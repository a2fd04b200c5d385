using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Cast;

/// <summary>
/// Creates the face holders (the three of the pair dances, and faces 4 and 5 of a group) where a scene needs them: the first scene that asks makes them, they
/// survive every load after that, and later asks find them and make nothing. Each holder sits on an
/// object with an invisible renderer whose material starts as the friendly default face.
/// </summary>
public static class FaceHolders
{
    public const string Holder1 = "MaterialMaster";
    public const string Holder2 = "MaterialMaster2";
    public const string Holder3 = "MaterialMaster3";
    public const string Holder4 = "MaterialMaster4";
    public const string Holder5 = "MaterialMaster5";

    /// <summary>Makes any holder that does not exist yet (awake or still being built in this scene).</summary>
    public static void Ensure(Game game)
    {
        if (!Exists<MaterialMaster>(game, MaterialMaster.instance)) Create<MaterialMaster>(game, Holder1);
        if (!Exists<MaterialMaster2>(game, MaterialMaster2.instance)) Create<MaterialMaster2>(game, Holder2);
        if (!Exists<MaterialMaster3>(game, MaterialMaster3.instance)) Create<MaterialMaster3>(game, Holder3);
        if (!Exists<MaterialMaster4>(game, MaterialMaster4.instance)) Create<MaterialMaster4>(game, Holder4);
        if (!Exists<MaterialMaster5>(game, MaterialMaster5.instance)) Create<MaterialMaster5>(game, Holder5);
    }

    /// <summary>Places the holders unconditionally, as a scene that always carries its own copies would.</summary>
    public static void Place(Game game)
    {
        Create<MaterialMaster>(game, Holder1);
        Create<MaterialMaster2>(game, Holder2);
        Create<MaterialMaster3>(game, Holder3);
        Create<MaterialMaster4>(game, Holder4);
        Create<MaterialMaster5>(game, Holder5);
    }

    /// <summary>
    /// A face material as the heads want it: lit softly (the photo brings its own shading) with the face's
    /// small highlight, showing <paramref name="face"/> (the default face when none is given).
    /// </summary>
    public static Material CreateFaceMaterial(Texture? face = null) => new("Face")
    {
        Name = "FaceMaterial",
        MainTexture = face ?? DefaultFace.Texture,
    };

    private static bool Exists<T>(Game game, T? instance) where T : Component
    {
        if (instance is not null) return true;
        // A holder built earlier in this same scene has not woken yet, so it has no instance.
        foreach (var h in game.All<T>())
            if (h.Object.IsAlive) return true;
        return false;
    }

    private static void Create<T>(Game game, string name) where T : Component, new()
    {
        var o = game.CreateObject(name);
        var r = o.AddComponent<MeshRenderer>();
        r.Visible = false;
        r.Material = CreateFaceMaterial();
        o.AddComponent<T>();
    }
}
