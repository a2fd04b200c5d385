using System.Collections;
using Quorvel.App.Ads.Mediation;
using Quorvel.Engine.Core;

namespace Quorvel.App.Ads.Networks;

/// <summary>Asks the networks for a rewarded video when its scene starts, so the reward button can come on once one is ready.</summary>
public sealed class PrecargarIncentivado : Component
{
    public override void Start() => StartRoutine(PrecargarCuandoHayaRedes());

    // A scene opened before the ad configuration came back waits for the networks instead of asking nobody.
    private IEnumerator PrecargarCuandoHayaRedes()
    {
        while (PubliController.manejadoresRedes is null) yield return null;
        PubliController.publiController?.cargarIncentivado();
    }

    /// <summary>The reward button's action: shows the ready video, then asks for the next one.</summary>
    public void verIncentivado()
    {
        if (PubliController.publiController is not { } pc) return;
        GetComponent<CoinsController>()?.videoPedido();
        pc.mostrarIncentivado(0);
        pc.cargarIncentivado();
    }
}
