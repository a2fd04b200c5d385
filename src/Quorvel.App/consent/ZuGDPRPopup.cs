using Quorvel.Engine.Core;

namespace Quorvel.App.Consent;

/// <summary>The consent popup; until it is built, a request to show it is only logged.</summary>
public static class ZuGDPRPopup
{
    public static void mostrarPopupGDPR(Game game) =>
        game.Log.Info("aaa ZuGDPRPopup-1: mostrarPopupGDPR: the consent popup is not available yet");
}
