using System.Numerics;
using Quorvel.App.Names;
using Quorvel.App.Widgets;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Cast;

/// <summary>
/// The faces by number: which holder, ready flag, kind key, head tag and preview tag belong to face 1 to 5, and the
/// one hand-over of a captured face to its dancer. Faces 3 to 5 belong to a group dance; any other number means
/// face 2, as for the characters.
/// </summary>
public static class FaceSlots
{
    /// <summary>The most faces a dance wears (a group of five).</summary>
    public const int MaxFaces = 5;

    /// <summary>The smallest and largest group.</summary>
    public const int MinGroup = 3, MaxGroup = MaxFaces;

    /// <summary>Face <paramref name="n"/> as an index 0 to 4; a number outside 1 to 5 means face 2.</summary>
    public static int Index(int n) => n is >= 1 and <= MaxFaces ? n - 1 : 1;

    private static int Slot(int n) => Index(n) + 1;

    /// <summary>The group's size (3 to 5), or 0 when the dance has one or two dancers.</summary>
    public static int GroupSize(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        int g = game.Store.GetInt(StoredKeys.GroupDancers, 0);
        return g is >= MinGroup and <= MaxGroup ? g : 0;
    }

    /// <summary>How many faces the stored choice dances with: the group's size, else 1 or 2 as "numCharacters" says.</summary>
    public static int DancerCount(Game game)
    {
        int g = GroupSize(game);
        if (g > 0) return g;
        return game.Store.GetInt(StoredKeys.NumCharacters, 1) == 1 ? 1 : 2;
    }

    /// <summary>The face being edited: "pjActivo" within the dancers chosen (1 or 2 outside a group).</summary>
    public static int ActiveFace(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        int pj = game.Store.GetInt(StoredKeys.PjActivo, 1);
        int g = GroupSize(game);
        if (g > 0) return pj >= 1 && pj <= g ? pj : 1;
        return pj == 1 ? 1 : 2;
    }

    /// <summary>The material the holder of face <paramref name="n"/> carries, or null before that holder woke.</summary>
    public static Material? Face(int n) => Slot(n) switch
    {
        1 => MaterialMaster.instance?.getMaterial(),
        3 => MaterialMaster3.instance?.getMaterial(),
        4 => MaterialMaster4.instance?.getMaterial(),
        5 => MaterialMaster5.instance?.getMaterial(),
        _ => MaterialMaster2.instance?.getMaterial(),
    };

    /// <summary>Whether the holder of face <paramref name="n"/> is there to take a face.</summary>
    public static bool HasHolder(int n) => Slot(n) switch
    {
        1 => MaterialMaster.instance is not null,
        3 => MaterialMaster3.instance is not null,
        4 => MaterialMaster4.instance is not null,
        5 => MaterialMaster5.instance is not null,
        _ => MaterialMaster2.instance is not null,
    };

    /// <summary>Makes <paramref name="material"/> the material the holder of face <paramref name="n"/> carries.</summary>
    public static void Hold(int n, Material material)
    {
        switch (Slot(n))
        {
            case 1: MaterialMaster.instance?.SetMaterial(material); break;
            case 3: MaterialMaster3.instance?.SetMaterial(material); break;
            case 4: MaterialMaster4.instance?.SetMaterial(material); break;
            case 5: MaterialMaster5.instance?.SetMaterial(material); break;
            default: MaterialMaster2.instance?.SetMaterial(material); break;
        }
    }

    /// <summary>The stored key that says face <paramref name="n"/> is ready.</summary>
    public static string ReadyKey(int n) => Slot(n) switch
    {
        1 => StoredKeys.MaterialCaraInicializada1,
        3 => StoredKeys.MaterialCaraInicializada3,
        4 => StoredKeys.MaterialCaraInicializada4,
        5 => StoredKeys.MaterialCaraInicializada5,
        _ => StoredKeys.MaterialCaraInicializada2,
    };

    /// <summary>The stored key of dancer <paramref name="n"/>'s kind (1 boy, 2 girl).</summary>
    public static string KindKey(int n) => Slot(n) switch
    {
        1 => StoredKeys.Personaje1,
        3 => StoredKeys.Personaje3,
        4 => StoredKeys.Personaje4,
        5 => StoredKeys.Personaje5,
        _ => StoredKeys.Personaje2,
    };

    /// <summary>Dancer <paramref name="n"/>'s kind: 1 boy, 2 girl (faces 3 to 5 alternate until chosen).</summary>
    public static int Kind(Game game, int n)
    {
        ArgumentNullException.ThrowIfNull(game);
        int fallback = n is 3 or 5 ? 1 : n == 4 ? 2 : 1;
        return game.Store.GetInt(KindKey(n), fallback) == 1 ? 1 : 2;
    }

    /// <summary>True when face <paramref name="n"/>'s ready flag is 1.</summary>
    public static bool IsReady(Game game, int n)
    {
        ArgumentNullException.ThrowIfNull(game);
        return game.Store.GetInt(ReadyKey(n), 0) == 1;
    }

    /// <summary>Raises face <paramref name="n"/>'s ready flag and saves the store.</summary>
    public static void MarkReady(Game game, int n)
    {
        ArgumentNullException.ThrowIfNull(game);
        game.Store.SetInt(ReadyKey(n), 1);
        game.Store.Save();
    }

    /// <summary>The tag of the heads that show face <paramref name="n"/>.</summary>
    public static string HeadTag(int n) => Slot(n) switch
    {
        1 => Tags.Prota1,
        3 => Tags.Prota3,
        4 => Tags.Prota4,
        5 => Tags.Prota5,
        _ => Tags.Prota2,
    };

    /// <summary>The tag of the face screen's previews of face <paramref name="n"/>.</summary>
    public static string PreviewTag(int n) => Slot(n) switch
    {
        1 => Tags.FotoPj,
        3 => Tags.FotoPj3,
        4 => Tags.FotoPj4,
        5 => Tags.FotoPj5,
        _ => Tags.FotoPj2,
    };

    /// <summary>
    /// A captured face becomes the face of character <paramref name="character"/>: the texture goes on the screen's face
    /// material (when there is one), that material into the character's holder, the ready flag up and saved, the tagged
    /// previews showing the texture, then the measured skin tone; the face's features are looked for off the main thread.
    /// </summary>
    public static void HandOver(Game game, int character, Material? faceMaterial, Texture2D face, ColorF tone)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(face);
        if (faceMaterial is not null)
        {
            faceMaterial.SetTexture(Material.MainTexProperty, face);
            if (!HasHolder(character)) game.Log.Error("aaa imgToMaterial-1: no face holder to take the face");
            Hold(character, faceMaterial);
        }
        MarkReady(game, character);
        foreach (var o in game.FindObjectsWithTag(PreviewTag(character)))
        {
            var control = ImageControl.On(o);
            if (control is not null) control.Sprite = new Sprite(face, new RectF(0, 0, face.Width, face.Height), new Vector2(0.5f, 0.5f));
        }
        SetTone(game, character, tone);
        FaceFeatureStore.Of(game).Find(character, face);
    }

    /// <summary>The skin tone measured on face <paramref name="character"/>.</summary>
    public static void SetTone(Game game, int character, ColorF tone) => FaceSkinTone.Of(game)[character] = tone;
}
