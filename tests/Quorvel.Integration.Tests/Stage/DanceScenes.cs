/*
 * Prepares a new game so that a dance scene opens directly, without the screens that would
 * normally fill in the cast. Both methods register the scenes, write the choice of dance and
 * dancers to the game's store, put the faces into their materials with a measured skin tone, and
 * load the scene last. Open serves one or two dancers with optional faces, OpenGroup a larger
 * cast. The caller disposes the returned game.
 */
using Quorvel.App;
using Quorvel.App.Cast;
using Quorvel.App.Content;
using Quorvel.App.Hosting;
using Quorvel.App.Names;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Integration.Tests.Window;

namespace Quorvel.Integration.Tests.Stage;

/// <summary>Opens one of the app's dance scenes in the window with a chosen cast and faces, as the face screen would leave them.</summary>
internal static class DanceScenes
{
    public static Game Open(WindowFixture fx, int dance, int dancers, int kind1, int kind2, Texture2D? face1, Texture2D? face2)
    {
        var game = fx.NewGame();
        QuorvelApp.RegisterScenes(game);
        game.Store.SetInt(StoredKeys.Baile, dance);
        game.Store.SetInt(StoredKeys.NumCharacters, dancers);
        game.Store.SetInt(StoredKeys.Personaje1, kind1);
        game.Store.SetInt(StoredKeys.Personaje2, kind2);
        // Comes before the MaterialMaster instances are used below, which are dereferenced without
        // a null check.
        FaceHolders.Ensure(game);
        if (face1 is not null)
        {
            MaterialMaster.instance!.getMaterial()!.MainTexture = face1;
            FaceSkinTone.Of(game).Face1 = FaceSkinTone.Measure(face1);
            // Set only along with a face, so a null argument leaves this slot's texture, tone and
            // flag untouched.
            game.Store.SetInt(StoredKeys.MaterialCaraInicializada1, 1);
        }
        if (face2 is not null)
        {
            MaterialMaster2.instance!.getMaterial()!.MainTexture = face2;
            FaceSkinTone.Of(game).Face2 = FaceSkinTone.Measure(face2);
            game.Store.SetInt(StoredKeys.MaterialCaraInicializada2, 1);
        }
        // Loaded last, so the scene starts with the store and the materials already filled.
        game.Scenes.LoadSceneNow(DanceCatalog.Scene(dance));
        return game;
    }

    /// <summary>A group dance of as many dancers as <paramref name="faces"/> (3 to 5), boys and girls in turn, each wearing its face.</summary>
    public static Game OpenGroup(WindowFixture fx, int dance, IReadOnlyList<Texture2D> faces)
    {
        var game = fx.NewGame();
        QuorvelApp.RegisterScenes(game);
        game.Store.SetInt(StoredKeys.Baile, dance);
        // Stays 2 for any group; the real number goes into GroupDancers.
        game.Store.SetInt(StoredKeys.NumCharacters, 2);
        game.Store.SetInt(StoredKeys.GroupDancers, faces.Count);
        FaceHolders.Ensure(game);
        for (int n = 1; n <= faces.Count; n++)
        {
            // Slots count from 1, the list from 0. Odd slots get kind 1 and even ones kind 2, so
            // three faces give 1, 2, 1.
            game.Store.SetInt(FaceSlots.KindKey(n), n % 2 == 1 ? 1 : 2);
            FaceSlots.Face(n)!.MainTexture = faces[n - 1];
            FaceSlots.SetTone(game, n, FaceSkinTone.Measure(faces[n - 1]));
            FaceSlots.MarkReady(game, n);
        }
        game.Scenes.LoadSceneNow(DanceCatalog.Scene(dance));
        return game;
    }
}
