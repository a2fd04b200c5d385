using Quorvel.Engine.Core;

namespace Quorvel.App.Content.Figures;

/// <summary>What one dancer wears on one stage; the shapes come from <see cref="FigureMeshes"/>.</summary>
public sealed record Costume
{
    /// <summary>Shirt, blouse or bodice.</summary>
    public required Garment Top { get; init; }
    public SleeveLength Sleeves { get; init; } = SleeveLength.Short;
    /// <summary>Sleeve cloth; the top's when not set.</summary>
    public Garment? SleeveCloth { get; init; }
    /// <summary>Band at the wrist of long sleeves and round the neckline.</summary>
    public Garment? Trim { get; init; }

    public required Garment Legs { get; init; }
    public LegStyle LegStyle { get; init; } = LegStyle.Trousers;
    /// <summary>Below the knee with shorts or bare legs; skin when not set.</summary>
    public Garment? Socks { get; init; }
    public required Garment Shoes { get; init; }
    /// <summary>Tall boots up to the knee.</summary>
    public bool Boots { get; init; }

    /// <summary>A skirt, dress or long tunic hanging from the waist.</summary>
    public Garment? Skirt { get; init; }
    /// <summary>How far down the skirt reaches, from the waist (0.22 above the knee, 0.5 to the ankle).</summary>
    public float SkirtLength { get; init; } = 0.26f;
    /// <summary>Hem radius over waist radius.</summary>
    public float SkirtFlare { get; init; } = 1.6f;
    public bool Ruffles { get; init; }
    public Garment? SkirtTrim { get; init; }

    /// <summary>A short jacket or vest over the top, open at the front.</summary>
    public Garment? Vest { get; init; }
    public Garment? Belt { get; init; }
    public Garment? Apron { get; init; }
    public Garment? Suspenders { get; init; }

    public HairStyle Hair { get; init; } = HairStyle.Short;
    public ColorF HairColor { get; init; } = ColorF.FromHex(0x3B2417);

    public Headwear Headwear { get; init; }
    public Garment? HeadwearCloth { get; init; }
    public Garment? HeadwearAccent { get; init; }

    public HandProp Prop { get; init; }
    public Garment? PropCloth { get; init; }
}
