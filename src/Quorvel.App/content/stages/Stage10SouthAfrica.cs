/*
 * Dresses the dancers and fills the scene for dance 10, for which StageCatalog.For creates it.
 * Build places everything through the StageKit it is given, so the objects land under the kit's
 * root. The material chosen also decides when an object is drawn: Place puts lit and translucent
 * props before opaque unlit backdrops, while floor, ground and sky get orders of their own.
 */
using System.Numerics;
using Quorvel.App.Content.Figures;
using Quorvel.Engine.Core;

namespace Quorvel.App.Content.Stages;

/// <summary>A township stage at a savanna sunset: Table Mountain, acacias, drums and red earth.</summary>
public sealed class Stage10SouthAfrica : DanceStage
{
    private static ColorF C(uint hex) => ColorF.FromHex(hex);

    /// <summary>
    /// Has to agree with the key in StageCatalog.For; the flag pole in Build repeats the same 10 to
    /// pick its flag.
    /// </summary>
    public override int Number => 10;

    public override ColorF ClearColor => C(0x5A2A4A);

    /// <summary>
    /// Builds a new Costume on each read, so a change made to a returned one does not reach the
    /// next reader.
    /// </summary>
    public override Costume Boy => new()
    {
        Top = new Garment(C(0xFFFFFF), Patterns.Print(C(0xF2C230), C(0x007A4D), C(0xDE3831), C(0x002395))),
        Sleeves = SleeveLength.Short,
        Legs = C(0x2A3A5A),
        Shoes = C(0x1A1A1A),
        Boots = true,
        Belt = C(0x1A1A1A),
        Hair = HairStyle.Cropped,
        HairColor = C(0x141010),
        Headwear = Headwear.Cap,
        HeadwearCloth = C(0x007A4D),
        HeadwearAccent = C(0xF2C230),
    };

    public override Costume Girl => new()
    {
        Top = new Garment(C(0xFFFFFF), Patterns.Print(C(0xDE3831), C(0xF2C230), C(0x002395), C(0xFFFFFF))),
        Sleeves = SleeveLength.None,
        Legs = C(0x007A4D),
        LegStyle = LegStyle.Bare,
        Skirt = new Garment(C(0xFFFFFF), Patterns.Print(C(0x007A4D), C(0xF2C230), C(0xDE3831), C(0x1A1A1A))),
        SkirtLength = 0.3f,
        SkirtFlare = 1.6f,
        Shoes = C(0x1A1A1A),
        Boots = true,
        Hair = HairStyle.Cropped,
        HairColor = C(0x141010),
        Headwear = Headwear.Headwrap,
        HeadwearCloth = new Garment(C(0xFFFFFF), Patterns.Print(C(0xF2C230), C(0xDE3831), C(0x002395), C(0x007A4D))),
        HeadwearAccent = C(0xDE3831),
    };

    public override void Build(StageKit kit)
    {
        kit.Sky("za", (0, C(0xFFD070)), (0.2f, C(0xF89A4A)), (0.5f, C(0xC85A5A)), (1, C(0x4A2A5A)));
        // The outer colour has alpha 0, so the glow fades out instead of ending in a hard edge,
        // which needs the Translucent material.
        kit.Place("Sun", Props.Glow("za-sun", C(0xFFF4C0), C(0xFFA040).WithAlpha(0)), StageKit.Translucent(ColorF.White), new Vector3(-1.5f, 3.4f, -19.5f), scale: new Vector3(2.6f));
        // The outline runs left to right along the base, then back right to left over the top. The
        // Y scale of 0.5 below halves it: the peak at 5.6 stands 2.8 high, and the base at -1
        // sinks to -0.5, still under the ground.
        var table = new List<Vector2>
        {
            new(-26, -1), new(26, -1), new(20, 0.8f), new(14, 1.6f), new(11, 3.6f), new(9.5f, 4.6f), new(-4, 4.8f), new(-6, 4.4f), new(-7.5f, 5.6f), new(-9, 3.4f), new(-14, 1.2f), new(-20, 0.6f),
        };
        // Low and flat-topped, so the sunset shows above it.
        kit.Place("TableMountain", Props.Silhouette("table-mountain", table, C(0x6A3A5A), C(0x8A4A66), 0f, 5f), StageKit.Unlit(), new Vector3(0, 0, -18f),
            scale: new Vector3(1, 0.5f, 1));
        kit.Ground(C(0xB8642E), Floors.Ground("za-earth", C(0xB8642E), C(0x8A4A22)));
        // The radius of 3.2 must match the ring on the next line, or the rim leaves the floor's
        // edge.
        kit.Floor(Floors.Tiles("za", C(0xC87A3A), C(0xA85A2A), C(0x6A3A1A), 8, checker: true), 3.2f);
        kit.Ring(3.2f, C(0xF2C230), 0.07f);

        // One mesh serves three trees; only yaw and scale make them look different.
        var acacia = Props.Acacia();
        kit.Place("Acacia", acacia, StageKit.Lit(), new Vector3(-2.0f, 0, -4.6f), 10, new Vector3(1.3f));
        kit.Place("Acacia", acacia, StageKit.Lit(), new Vector3(2.6f, 0, -7.2f), 190, new Vector3(1.6f));
        kit.Place("Acacia", acacia, StageKit.Lit(), new Vector3(-3.6f, 0, -11f), 60, new Vector3(1.8f));
        // The drums stand on the dance floor, behind its centre: the farthest is about 2.75 from
        // the middle, within the radius of 3.2.
        var drum = Scenery.Drum();
        kit.Place("Drum", drum, StageKit.Lit(), new Vector3(-1.4f, 0, -1.9f), 0, new Vector3(1.2f));
        kit.Place("Drum", drum, StageKit.Lit(), new Vector3(-1.15f, 0, -2.5f), 40, new Vector3(0.9f));
        kit.Place("Drum", drum, StageKit.Lit(), new Vector3(1.45f, 0, -2.1f), 80, new Vector3(1.1f));
        kit.Bunting("za-1", new Vector3(-3.6f, 3.3f, -1.7f), new Vector3(3.6f, 3.3f, -1.7f), 0.5f, 0.24f, C(0x007A4D), C(0xF2C230), C(0xDE3831), C(0x002395), C(0xFFFFFF), C(0x1A1A1A));
        kit.FlagPole(10, new Vector3(2.0f, 0, -4.4f), -10, 0.9f);

        // Takes three of the engine's four lights, at the kit's default intensities.
        kit.ThreePointLights(key: C(0xFFE6C8), fill: C(0xD0A8C8), rim: C(0xFFA050), ambient: C(0x5A4048));
    }
}
