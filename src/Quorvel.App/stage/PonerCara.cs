using Quorvel.App.Cast;
using Quorvel.App.Names;
using Quorvel.Engine.Core;

namespace Quorvel.App.Stage;

/// <summary>Puts the faces that are ready on the tagged heads when its scene starts.</summary>
public sealed class PonerCara : Component
{
    public override void Start()
    {
        if (Game.Store.GetInt(StoredKeys.MaterialCaraInicializada1, 0) == 1)
            GestorBailarines.Dress(Game, Tags.Prota1, MaterialMaster.instance?.getMaterial());
        if (Game.Store.GetInt(StoredKeys.MaterialCaraInicializada2, 0) == 1)
            GestorBailarines.Dress(Game, Tags.Prota2, MaterialMaster2.instance?.getMaterial());
    }
}
