namespace Quorvel.App.Cast;

/// <summary>Carries face material 1 across scene loads on its own renderer.</summary>
public sealed class MaterialMaster : FaceMaterialHolder<MaterialMaster>
{
}
