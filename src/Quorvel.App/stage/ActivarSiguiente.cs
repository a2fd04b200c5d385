using Quorvel.App.Names;
using Quorvel.Engine.Core;

namespace Quorvel.App.Stage;

/// <summary>Shows the two-dancer next button only when both faces are ready.</summary>
public sealed class ActivarSiguiente : Component
{
    public SceneObject? boton;
    public int p1, p2;

    public override void FixedUpdate()
    {
        p1 = Game.Store.GetInt(StoredKeys.MaterialCaraInicializada1, 0);
        p2 = Game.Store.GetInt(StoredKeys.MaterialCaraInicializada2, 0);
        boton?.SetActive(p1 == 1 && p2 == 1);
    }
}
