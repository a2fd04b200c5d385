using System.Numerics;
using Quorvel.Engine.Core;

namespace Quorvel.App.Stage;

/// <summary>
/// The point the dance camera looks at: level with a dancer's chest, following the hips' sway and steps
/// but not their turns, so the shot drifts with the dance without swinging round with every twist.
/// </summary>
public sealed class ShotTarget : Component
{
    /// <summary>The object whose position is followed (the dancer's hips).</summary>
    public SceneObject? follow;

    /// <summary>Added to the followed position in world space (towards the middle of a pair).</summary>
    public Vector3 offset;

    /// <summary>How much of the followed height change shows (0 keeps the height fixed: hops do not bob the shot).</summary>
    public float heightShare = 0.3f;

    private float _restY = float.NaN;

    public override void Update()
    {
        if (follow is null || follow.IsDestroyed) return;
        var p = follow.Transform.Position;
        if (float.IsNaN(_restY)) _restY = p.Y;
        Transform.Position = new Vector3(p.X, _restY + (p.Y - _restY) * heightShare, p.Z) + offset;
    }
}
