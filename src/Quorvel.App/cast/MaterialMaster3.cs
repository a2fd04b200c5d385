using Quorvel.App.Names;

namespace Quorvel.App.Cast;

/// <summary>Carries face material 3 across scene loads on its own renderer.</summary>
public sealed class MaterialMaster3 : FaceMaterialHolder<MaterialMaster3>
{
    public override void Awake()
    {
        base.Awake();
        if (Claimed) Game.Store.SetInt(StoredKeys.MaterialCaraInicializada3, 0);
    }
}
