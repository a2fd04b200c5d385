using Quorvel.App.Names;
using Quorvel.Engine.Core;

namespace Quorvel.App.Stage;

/// <summary>Shows the one-dancer next button only when face 1 is ready.</summary>
public sealed class ActivarSiguiente1Pj : Component
{
    public SceneObject? boton;
    public int p1;

    public override void FixedUpdate()
    {
        p1 = Game.Store.GetInt(StoredKeys.MaterialCaraInicializada1, 0);
        boton?.SetActive(p1 == 1);
    }
}
