namespace Quorvel.App.Cast;

/// <summary>Carries face material 2 across scene loads on its own renderer.</summary>
public sealed class MaterialMaster2 : FaceMaterialHolder<MaterialMaster2>
{
}
