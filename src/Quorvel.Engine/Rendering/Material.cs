using Quorvel.Engine.Core;

namespace Quorvel.Engine.Rendering;

/// <summary>How a surface looks: a colour, named textures ("_MainTex") and a shading model.</summary>
public sealed class Material
{
    public const string MainTexProperty = "_MainTex";
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);

    public Material(string shader = "Standard") => Shader = shader;

    public Material(Material other)
    {
        Shader = other.Shader;
        Color = other.Color;
        Lit = other.Lit;
        Emission = other.Emission;
        Transparent = other.Transparent;
        AlphaCutoff = other.AlphaCutoff;
        Name = other.Name;
        foreach (var (k, v) in other._textures) _textures[k] = v;
    }

    public string Name { get; set; } = "Material";
    public string Shader { get; set; }
    public ColorF Color { get; set; } = ColorF.White;
    /// <summary>Lit by the scene's lights; unlit surfaces show their colour as it is.</summary>
    public bool Lit { get; set; } = true;
    /// <summary>Added to the lit colour (glow).</summary>
    public ColorF Emission { get; set; } = ColorF.Clear;
    public bool Transparent { get; set; }
    /// <summary>Pixels with alpha below this are not drawn (cut-outs); 0 turns it off.</summary>
    public float AlphaCutoff { get; set; }

    /// <summary>Shaders this engine draws; others are reported unsupported.</summary>
    public bool IsShaderSupported => Shader is "Standard" or "Unlit" or "Sprite" or "Legacy Shaders/Diffuse" or "Face";

    public Texture? MainTexture
    {
        get => GetTexture(MainTexProperty);
        set => SetTexture(MainTexProperty, value);
    }

    public Texture? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;

    public void SetTexture(string name, Texture? texture) => _textures[name] = texture;

    public bool HasTexture(string name) => _textures.ContainsKey(name);

    public IReadOnlyDictionary<string, Texture?> Textures => _textures;
}
