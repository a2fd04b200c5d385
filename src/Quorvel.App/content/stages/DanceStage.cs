using System.Numerics;
using Quorvel.App.Content.Figures;
using Quorvel.Engine.Core;

namespace Quorvel.App.Content.Stages;

/// <summary>
/// One country's stage: its scenery and lights, what its dancers wear and where the camera stands.
/// The dancers stand on the floor round the origin facing +z; scenery goes behind them (−z) and to the sides.
/// </summary>
public abstract class DanceStage
{
    /// <summary>The dance number (1 to 10).</summary>
    public abstract int Number { get; }

    public abstract Costume Boy { get; }
    public abstract Costume Girl { get; }

    /// <summary>What the camera clears to before drawing (the sky's top, where the sky does not reach).</summary>
    public abstract ColorF ClearColor { get; }

    /// <summary>Where the camera stands for two dancers; one dancer gets a closer shot on the same line.</summary>
    public virtual Vector3 CameraPosition => new(0, 1.3f, 5.4f);

    public virtual float FieldOfView => 38f;

    /// <summary>Places the scenery, the lights and the ambient light.</summary>
    public abstract void Build(StageKit kit);
}
