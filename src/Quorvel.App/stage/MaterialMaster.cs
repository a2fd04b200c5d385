using Quorvel.App.Shell;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Stage;

/// <summary>Carries face material 1 across scene loads on its own renderer.</summary>
public sealed class MaterialMaster : Component
{
    private static MaterialMaster? s_instance;

    /// <summary>The surviving holder, or null before the first one woke.</summary>
    public static MaterialMaster? instance => s_instance is { IsDestroyed: false } ? s_instance : null;

    private bool Claimed { get; set; }

    public override void Awake()
    {
        Claimed = SingleInstance.Claim(ref s_instance, this);
    }

    /// <summary>The material of the holder's own renderer (the object itself, not a copy).</summary>
    public Material? getMaterial() => Object.GetComponent<Renderer>()?.Material;

    public void SetMaterial(Material mat)
    {
        var r = Object.GetComponent<Renderer>();
        if (r is not null) r.Material = mat;
    }

    public override void OnDestroy() => SingleInstance.Release(ref s_instance, this);
}
