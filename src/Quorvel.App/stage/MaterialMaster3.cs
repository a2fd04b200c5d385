using Quorvel.App.Shell;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Stage;

/// <summary>Carries face material 3 across scene loads on its own renderer.</summary>
public sealed class MaterialMaster3 : Component
{
    private static MaterialMaster3? s_instance;

    /// <summary>The surviving holder, or null before the first one woke.</summary>
    public static MaterialMaster3? instance => s_instance is { IsDestroyed: false } ? s_instance : null;

    private bool Claimed { get; set; }

    public override void Awake()
    {
        Claimed = SingleInstance.Claim(ref s_instance, this);
        if (Claimed) Game.Store.SetInt(StoredKeys.MaterialCaraInicializada3, 0);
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
