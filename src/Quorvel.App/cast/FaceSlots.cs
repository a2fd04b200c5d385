using System.Numerics;
using Quorvel.App.Names;
using Quorvel.App.Widgets;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Cast;

/// <summary>
/// The faces by number: which holder, ready flag, head tag and preview tag belong to face 1, 2 or 3, and the
/// one hand-over of a captured face to its dancer. Any number but 1 and 3 means face 2, as for the characters.
/// </summary>
public static class FaceSlots
{
    /// <summary>The material the holder of face <paramref name="n"/> carries, or null before that holder woke.</summary>
    public static Material? Face(int n) => n switch
    {
        1 => MaterialMaster.instance?.getMaterial(),
        3 => MaterialMaster3.instance?.getMaterial(),
        _ => MaterialMaster2.instance?.getMaterial(),
    };

    /// <summary>Whether the holder of face <paramref name="n"/> is there to take a face.</summary>
    public static bool HasHolder(int n) => n switch
    {
        1 => MaterialMaster.instance is not null,
        3 => MaterialMaster3.instance is not null,
        _ => MaterialMaster2.instance is not null,
    };

    /// <summary>Makes <paramref name="material"/> the material the holder of face <paramref name="n"/> carries.</summary>
    public static void Hold(int n, Material material)
    {
        switch (n)
        {
            case 1: MaterialMaster.instance?.SetMaterial(material); break;
            case 3: MaterialMaster3.instance?.SetMaterial(material); break;
            default: MaterialMaster2.instance?.SetMaterial(material); break;
        }
    }

    /// <summary>The stored key that says face <paramref name="n"/> is ready.</summary>
    public static string ReadyKey(int n) => n switch
    {
        1 => StoredKeys.MaterialCaraInicializada1,
        3 => StoredKeys.MaterialCaraInicializada3,
        _ => StoredKeys.MaterialCaraInicializada2,
    };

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

    /// <summary>The tag of the heads that show face 1 or 2.</summary>
    public static string HeadTag(int character) => character == 1 ? Tags.Prota1 : Tags.Prota2;

    /// <summary>The tag of the face screen's previews of face 1 or 2.</summary>
    public static string PreviewTag(int character) => character == 1 ? Tags.FotoPj : Tags.FotoPj2;

    /// <summary>
    /// A captured face becomes the face of character 1 or 2: the texture goes on the screen's face material (when
    /// there is one), that material into the character's holder, the ready flag up and saved, the tagged previews
    /// showing the texture, then the measured skin tone; the face's features are looked for off the main thread.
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

    /// <summary>The skin tone measured on face 1 or 2.</summary>
    public static void SetTone(Game game, int character, ColorF tone)
    {
        var tones = FaceSkinTone.Of(game);
        if (character == 1) tones.Face1 = tone;
        else tones.Face2 = tone;
    }
}
