using Quorvel.App.Cast;
using Quorvel.Engine.Core;

namespace Quorvel.App.Stage;

/// <summary>Shows a group's next button only when every face of the group is ready.</summary>
public sealed class ActivarSiguienteGrupo : Component
{
    public SceneObject? boton;

    public override void FixedUpdate()
    {
        int size = FaceSlots.GroupSize(Game);
        bool ready = size > 0;
        for (int n = 1; n <= size && ready; n++) ready = FaceSlots.IsReady(Game, n);
        boton?.SetActive(ready);
    }
}
