using Quorvel.App.Cast;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Face;

/// <summary>
/// The material the square-frame face screen writes and "MainScene" shows. It belongs to neither face
/// holder: one per run, kept by the game so it outlives the scene that filled it.
/// </summary>
public sealed class QuickFaceMaterial
{
    private QuickFaceMaterial() => Material = FaceHolders.CreateFaceMaterial();

    /// <summary>Starts with the default face; the screen's confirm puts the framed face on it.</summary>
    public Material Material { get; }

    /// <summary>Whether a framed face has been put on <see cref="Material"/> this run.</summary>
    public bool HasFace => !ReferenceEquals(Material.MainTexture, DefaultFace.Texture);

    /// <summary>The run's quick face, made on first use.</summary>
    public static QuickFaceMaterial Of(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        return game.Services.GetOrAdd(() => new QuickFaceMaterial());
    }
}
