using System.Numerics;
using Quorvel.Engine.Core;

namespace Quorvel.App.Stage;

/// <summary>
/// Turns its object slowly from side to side about the vertical, starting face on, so a head is seen from
/// the front and from both sides in turn.
/// </summary>
public sealed class HeadSway : Component
{
    /// <summary>Largest turn either way, in degrees.</summary>
    public float degrees = 38f;

    /// <summary>Seconds for one sway there and back.</summary>
    public float period = 9f;

    private float _t;

    /// <summary>The turn now, in degrees (right is positive).</summary>
    public float Angle => degrees * MathF.Sin(_t * 2 * MathF.PI / Math.Max(0.1f, period));

    public override void Update()
    {
        // A long frame (a scene load) does not jump the motion ahead.
        _t += Math.Min(Game.Time.UnscaledDeltaTime, 0.1f);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Angle * MathF.PI / 180f);
    }
}
