using Quorvel.Engine.Core;

namespace Quorvel.App.Ads.House;

/// <summary>
/// Registers a more-apps button while it exists, so that every such button of the loaded scenes can be
/// switched on together (<see cref="activarBotones"/>). A button that starts switched off is never registered.
/// </summary>
public sealed class MoreAppsIOSController : Component
{
    /// <summary>The buttons that started and are not yet destroyed, in the order they started.</summary>
    public static List<SceneObject> listaBotonesMoreapps = [];

    public override void Start() => listaBotonesMoreapps.Add(Object);

    public override void OnDestroy() => listaBotonesMoreapps.Remove(Object);

    /// <summary>Switches every registered button on, in list order.</summary>
    public static void activarBotones()
    {
        foreach (var boton in listaBotonesMoreapps.ToArray()) boton.SetActive(true);
    }
}
