using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Content.Figures;

/// <summary>The skeleton of one dancer: its joints by name and their rest offsets, on the figure's root.</summary>
public sealed class FigureRig : Component
{
    private readonly SceneObject?[] _joints = new SceneObject?[JointCount];
    private readonly Vector3[] _rest = new Vector3[JointCount];

    public static readonly int JointCount = Enum.GetValues<Joint>().Length;

    public FigureKind Kind { get; internal set; }

    /// <summary>The skirt (or tunic) that sways with the legs, when the costume has one.</summary>
    public SceneObject? Skirt { get; internal set; }

    /// <summary>The ponytail or braid that swings behind the head, when the hair has one.</summary>
    public SceneObject? Ponytail { get; internal set; }

    /// <summary>Hand props (fans, maracas) with the upper arm that carries each.</summary>
    public List<(Joint UpperArm, MeshRenderer Prop)> HandProps { get; } = [];

    /// <summary>The head object that carries the face renderer.</summary>
    public SceneObject Head => this[Joint.Head];

    public SceneObject this[Joint j] => _joints[(int)j] ?? throw new InvalidOperationException($"Joint {j} is not built.");

    public Vector3 RestPosition(Joint j) => _rest[(int)j];

    internal void Set(Joint j, SceneObject obj)
    {
        _joints[(int)j] = obj;
        _rest[(int)j] = obj.Transform.LocalPosition;
    }

    /// <summary>Puts every joint back to its rest offset and rotation.</summary>
    public void ResetPose()
    {
        for (int i = 0; i < JointCount; i++)
        {
            if (_joints[i] is not { } o) continue;
            o.Transform.LocalPosition = _rest[i];
            o.Transform.LocalRotation = Quaternion.Identity;
        }
    }
}
