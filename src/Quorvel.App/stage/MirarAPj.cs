using System.Numerics;
using Quorvel.App.Names;
using Quorvel.Engine.Core;

namespace Quorvel.App.Stage;

/// <summary>Turns its object (the camera) smoothly towards the dancer tagged "Prota".</summary>
public sealed class MirarAPj : Component
{
    public int speed = 1;
    public SceneObject? objetivo;

    public override void Start() => objetivo = Game.FindWithTag(Tags.Prota);

    public override void LateUpdate()
    {
        try
        {
            // Searched every frame, so a dancer swapped in later is followed.
            objetivo = Game.FindWithTag(Tags.Prota) ?? throw new InvalidOperationException("no active object is tagged Prota");
            var r0 = Transform.Rotation;
            Transform.LookAt(objetivo.Transform.Position);
            var r1 = Transform.Rotation;
            Transform.Rotation = r0;
            float t = Math.Clamp(speed * Game.Time.DeltaTime, 0f, 1f);
            Transform.Rotation = Quaternion.Lerp(r0, r1, t);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NullReferenceException)
        {
            Log("Error " + e.Message);
        }
    }
}
