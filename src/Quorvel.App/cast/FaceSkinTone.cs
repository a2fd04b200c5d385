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

    private readonly ColorF?[] _faces = new ColorF?[FaceSlots.MaxFaces];

    public ColorF? Face1 { get => _faces[0]; set => _faces[0] = value; }
    public ColorF? Face2 { get => _faces[1]; set => _faces[1] = value; }

    /// <summary>The measured tone of face <paramref name="n"/> (1 to 5; any other number means face 2), or null.</summary>
    public ColorF? this[int n]
    {
        get => _faces[FaceSlots.Index(n)];
        set => _faces[FaceSlots.Index(n)] = value;
    }

    /// <summary>The game's tones, made empty on first use.</summary>
    public static FaceSkinTone Of(Game game) => game.Services.GetOrAdd(() => new FaceSkinTone());

    /// <summary>The tone for character 1 to 5 (any other number means 2), or the default.</summary>
    public ColorF For(int character) => this[character] ?? Default;

    /// <summary>Mean colour of the six skin points of a captured square (<see cref="SkinSample"/>).</summary>
    public static ColorF Measure(Texture2D square) => SkinSample.Of(square);
}
