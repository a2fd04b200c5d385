using Quorvel.App.Ads.Mediation;
using Quorvel.App.Hosting;
using Quorvel.Engine.Core;

namespace Quorvel.App.Consent;

/// <summary>The consent module's start-up: the popup is filled right after the ad networks are set up.</summary>
public static class ConsentSetup
{
    public static void Setup(Game game, AppSettings settings) =>
        PubliController.alInicializarControladores = ZuGDPRPopup.inicializarPopup;
}
