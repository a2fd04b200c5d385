using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Cast;

/// <summary>
/// Carries one face material across scene loads on its own renderer; each holder class keeps its own single
/// live instance.
/// </summary>
public abstract class FaceMaterialHolder<TSelf> : Component where TSelf : FaceMaterialHolder<TSelf>
{
    private static TSelf? s_instance;

    /// <summary>The surviving holder, or null before the first one woke.</summary>
    public static TSelf? instance => s_instance is { IsDestroyed: false } ? s_instance : null;

    /// <summary>True on the holder that took the single place (copies destroy themselves).</summary>
    protected bool Claimed { get; private set; }

    public override void Awake()
    {
        Claimed = SingleInstance.Claim(ref s_instance, (TSelf)this);
    }

    /// <summary>The material of the holder's own renderer (the object itself, not a copy).</summary>
    public Material? getMaterial() => Object.GetComponent<Renderer>()?.Material;

    public void SetMaterial(Material mat)
    {
        var r = Object.GetComponent<Renderer>();
        if (r is not null) r.Material = mat;
    }

    public override void OnDestroy() => SingleInstance.Release(ref s_instance, (TSelf)this);
}
