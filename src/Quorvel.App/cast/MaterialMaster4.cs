using Quorvel.App.Names;

namespace Quorvel.App.Cast;

/// <summary>Carries face material 4 (a group dance's fourth dancer) across scene loads on its own renderer.</summary>
public sealed class MaterialMaster4 : FaceMaterialHolder<MaterialMaster4>
{
    public override void Awake()
    {
        base.Awake();
        if (Claimed) Game.Store.SetInt(StoredKeys.MaterialCaraInicializada4, 0);
    }
}
