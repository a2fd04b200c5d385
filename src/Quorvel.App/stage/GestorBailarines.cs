using Quorvel.App.Cast;
using Quorvel.App.Music;
using Quorvel.App.Names;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Stage;

/// <summary>
/// Sets a dance scene up when its object wakes: keeps the figures the stored choice asks for, dresses the
/// tagged heads with the face holders' materials and starts the dance's track.
/// </summary>
/// <remarks>The holders must wake before this object (build them first in the scene), or be kept from an earlier scene.</remarks>
public sealed class GestorBailarines : Component
{
    public SceneObject? chico1, chico2, chica1, chica2, chicoCentral, chicaCentral;

    public override void Awake()
    {
        var store = Game.Store;
        int baile = store.GetInt(StoredKeys.Baile, 0);
        int num = store.GetInt(StoredKeys.NumCharacters, 1);
        int p1 = store.GetInt(StoredKeys.Personaje1, 1);
        // A group dances with dancers 1 and 2 on the sides, whatever "numCharacters" says.
        if (num == 1 && FaceSlots.GroupSize(Game) == 0)
        {
            Remove(p1 == 1 ? chicaCentral : chicoCentral);
            Remove(chico1); Remove(chica1); Remove(chico2); Remove(chica2);
        }
        else
        {
            Remove(p1 == 1 ? chica1 : chico1);
            int p2 = store.GetInt(StoredKeys.Personaje2, 1);
            Remove(p2 == 1 ? chica2 : chico2);
            Remove(chicoCentral); Remove(chicaCentral);
        }
        // A group's dancers 3 to 5 are built only when chosen; their heads carry tags of their own.
        for (int n = 1; n <= FaceSlots.MaxFaces; n++) Dress(Game, FaceSlots.HeadTag(n), FaceSlots.Face(n));
        MusicManager.Instance?.PlayDance(baile);
    }

    /// <summary>Writes the dance, saves and starts its music; the scene and the dancers stay as they are.</summary>
    public void ElegirBaile(int n)
    {
        Game.Store.SetInt(StoredKeys.Baile, n);
        Game.Store.Save();
        MusicManager.Instance?.PlayDance(n);
    }

    /// <summary>Gives every renderer of every active object with the tag the material (if there is one).</summary>
    internal static void Dress(Game game, string tag, Material? material)
    {
        if (material is null) return;
        foreach (var o in game.FindObjectsWithTag(tag))
            foreach (var r in o.GetComponents<Renderer>())
                r.Material = material;
    }

    private void Remove(SceneObject? figure)
    {
        if (figure is null) return;
        // Destroyed figures go at the end of the frame; hidden now, the first frame drawn (and recorded) shows only the kept ones.
        figure.SetActive(false);
        Destroy(figure);
    }
}
