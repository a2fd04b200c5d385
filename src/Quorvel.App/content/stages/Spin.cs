using System.Numerics;
using Quorvel.Engine.Core;

namespace Quorvel.App.Content.Stages;

/// <summary>Turns a prop about its up axis on the beat (mirror balls, windmills).</summary>
public sealed class Spin : Component
{
    public double bpm = 120;
    public float degreesPerBeat = 10;
    private Quaternion _rest;

    public override void Start() => _rest = Transform.LocalRotation;

    public override void Update()
    {
        float beats = (float)(Game.Time.TimeSinceStart * bpm / 60.0);
        Transform.LocalRotation = _rest * Quaternion.CreateFromAxisAngle(Vector3.UnitY, beats * degreesPerBeat * MathF.PI / 180f);
    }
}
