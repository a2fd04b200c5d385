using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Stage;

/// <summary>Keeps its object looking at the main camera (its forward, −z, points at the camera).</summary>
public sealed class FuncionRotacion : Component
{
    public override void LateUpdate()
    {
        if (Game.MainCamera is { } cam) Transform.LookAt(cam.Transform.Position);
    }
}
