using Quorvel.Engine.Core;

namespace Quorvel.App.Shell;

// The system's own name, lower case as it stands.
#pragma warning disable CS8981
/// <summary>Keeps its object alive across scene loads; a copy in a scene opened again removes itself.</summary>
public sealed class dontdestroy : Component
#pragma warning restore CS8981
{
    private static dontdestroy? s_instance;

    /// <summary>The surviving object's script.</summary>
    public static dontdestroy? instance
    {
        get => s_instance is { IsDestroyed: false } ? s_instance : null;
        set => s_instance = value;
    }

    public override void Awake() => SingleInstance.Claim(ref s_instance, this);

    public override void OnDestroy() => SingleInstance.Release(ref s_instance, this);
}
