using Quorvel.Engine.Core;

namespace Quorvel.Engine.Rendering;

/// <summary>Draws a sprite as a flat quad in the scene, sized by its pixels per unit.</summary>
public sealed class SpriteRenderer : Renderer
{
    public SpriteRenderer() => Material = new Material("Sprite") { Lit = false, Transparent = true };

    public Sprite? Sprite { get; set; }
    public ColorF Color { get; set; } = ColorF.White;
}
