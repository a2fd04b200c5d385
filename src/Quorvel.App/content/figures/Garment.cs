using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Content.Figures;

/// <summary>One piece of cloth: its colour and, optionally, a pattern texture (dots, plaid, print, trim).</summary>
public sealed record Garment(ColorF Color, Texture2D? Pattern = null, float Shine = 0f)
{
    public static implicit operator Garment(ColorF c) => new(c);
}
