using System.Numerics;
using Quorvel.Engine.Core;

namespace Quorvel.App.Content.Stages;

/// <summary>Swings a prop to and fro about its forward axis in time with the music (beams, lanterns).</summary>
public sealed class Sway : Component
{
    public double bpm = 120;
    public float beatsPerSwing = 4;
    public float degrees = 10;
    /// <summary>Share of a swing this prop runs ahead (0..1), so a row of props does not move as one.</summary>
    public float phase;
    private Quaternion _rest;

    public override void Start() => _rest = Transform.LocalRotation;

    public override void Update()
    {
        double beats = Game.Time.TimeSinceStart * bpm / 60.0;
        float a = MathF.Sin((float)((beats / beatsPerSwing + phase) * Math.Tau)) * degrees * MathF.PI / 180f;
        Transform.LocalRotation = _rest * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
    }
}
