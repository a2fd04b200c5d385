using Quorvel.App.Names;

namespace Quorvel.App.Cast;

/// <summary>Carries face material 5 (a group dance's fifth dancer) across scene loads on its own renderer.</summary>
public sealed class MaterialMaster5 : FaceMaterialHolder<MaterialMaster5>
{
    public override void Awake()
    {
        base.Awake();
        if (Claimed) Game.Store.SetInt(StoredKeys.MaterialCaraInicializada5, 0);
    }
}
