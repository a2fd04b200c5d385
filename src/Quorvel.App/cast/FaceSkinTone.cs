using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Platform.Imaging;

namespace Quorvel.App.Cast;

/// <summary>
/// The skin tone measured on each captured face, so the skin round the face (and the hands) matches it.
/// The face capture fills it; a face not captured yet leaves its tone empty and the dancers use <see cref="Default"/>.
/// </summary>
public sealed class FaceSkinTone
{
    /// <summary>A warm light skin tone for dancers without a measured face.</summary>
    public static readonly ColorF Default = new(0.95f, 0.77f, 0.64f);

    public ColorF? Face1 { get; set; }
    public ColorF? Face2 { get; set; }

    /// <summary>The game's tones, made empty on first use.</summary>
    public static FaceSkinTone Of(Game game) => game.Services.GetOrAdd(() => new FaceSkinTone());

    /// <summary>The tone for character 1 or 2 (any other number means 2), or the default.</summary>
    public ColorF For(int character) => (character == 1 ? Face1 : Face2) ?? Default;

    /// <summary>Mean colour of the six skin points of a captured square (<see cref="SkinSample"/>).</summary>
    public static ColorF Measure(Texture2D square) => SkinSample.Of(square);
}
