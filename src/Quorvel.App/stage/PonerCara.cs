using Quorvel.App.Cast;
using Quorvel.Engine.Core;

namespace Quorvel.App.Stage;

/// <summary>Puts the faces that are ready on the tagged heads when its scene starts.</summary>
public sealed class PonerCara : Component
{
    public override void Start()
    {
        for (int n = 1; n <= 2; n++)
            if (FaceSlots.IsReady(Game, n)) GestorBailarines.Dress(Game, FaceSlots.HeadTag(n), FaceSlots.Face(n));
    }
}
