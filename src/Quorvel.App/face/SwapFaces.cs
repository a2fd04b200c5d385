using Quorvel.App.Cast;
using Quorvel.App.Names;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;

namespace Quorvel.App.Face;

/// <summary>
/// "Swap faces" on the choice of dancers: with two dancers whose faces are both set, one press gives
/// each dancer the other's face — the holders' pictures, their ready flags and their skin tones — for a
/// user who framed them in the wrong order. The dancers keep their kinds. Shown in place of the cards' hint.
/// </summary>
public sealed class SwapFaces : Component
{
    public UIButton? button;

    /// <summary>The cards' hint, which the button replaces while it is shown.</summary>
    public SceneObject? hint;

    public override void Update()
    {
        bool shown = CanSwap(Game);
        if (button is not null && button.Object.ActiveSelf != shown) button.Object.SetActive(shown);
        if (hint is not null && hint.ActiveSelf == shown) hint.SetActive(!shown);
    }

    /// <summary>Two dancers, both faces ready.</summary>
    public static bool CanSwap(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var store = game.Store;
        return store.GetInt(StoredKeys.NumCharacters, 1) != 1
            && FaceSlots.IsReady(game, 1) && FaceSlots.IsReady(game, 2);
    }

    public void Swap() => Swap(Game);

    /// <summary>Exchanges faces 1 and 2. The holders keep their own materials, so a later capture still lands on the right one.</summary>
    public static void Swap(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var one = FaceSlots.Face(1);
        var two = FaceSlots.Face(2);
        if (one is null || two is null)
        {
            game.Log.Error("aaa SwapFaces-1: no face holders to swap");
            return;
        }
        (one.MainTexture, two.MainTexture) = (two.MainTexture, one.MainTexture);

        var store = game.Store;
        int ready1 = store.GetInt(StoredKeys.MaterialCaraInicializada1, 0), ready2 = store.GetInt(StoredKeys.MaterialCaraInicializada2, 0);
        store.SetInt(StoredKeys.MaterialCaraInicializada1, ready2);
        store.SetInt(StoredKeys.MaterialCaraInicializada2, ready1);
        store.Save();

        var tones = FaceSkinTone.Of(game);
        (tones.Face1, tones.Face2) = (tones.Face2, tones.Face1);
        game.Log.Info("aaa SwapFaces-2: faces 1 and 2 swapped");
    }
}
