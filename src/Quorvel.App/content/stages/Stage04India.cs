/*
 * Supplies the fourth stage: two costumes, a clear colour and an evening scene put together by
 * Build. The mausoleum at z -11 and the pool before it form the view behind the floor, while
 * garlands, lamps and pots frame the dancers at the sides. Small props are made in code, either by
 * scaling a shared shape, as the lamps are, or by turning a profile, as the pots are. The class
 * itself stores nothing.
 */
using System.Numerics;
using Quorvel.App.Content.Figures;
using Quorvel.Engine.Core;

namespace Quorvel.App.Content.Stages;

/// <summary>A festival evening before a white marble mausoleum: marigold garlands, a rangoli floor and saffron sky.</summary>
public sealed class Stage04India : DanceStage
{
    private static ColorF C(uint hex) => ColorF.FromHex(hex);

    public override int Number => 4;

    public override ColorF ClearColor => C(0x7A3A6A);

    /// <summary>
    /// Top and Skirt use the same orange and gold so that they read as one long coat; recolour them
    /// as a pair, along with Trim.
    /// </summary>
    public override Costume Boy => new()
    {
        Top = new Garment(C(0xFFFFFF), Patterns.Bordered(C(0xF28C1E), C(0xE8C040), 0.1f, 0.06f)),
        Sleeves = SleeveLength.Long,
        Trim = C(0xE8C040),
        Legs = C(0xF6F0E0),
        Skirt = new Garment(C(0xFFFFFF), Patterns.Bordered(C(0xF28C1E), C(0xE8C040), 0.14f)),
        SkirtLength = 0.28f,
        SkirtFlare = 1.25f,
        Vest = C(0x1F3A8A),
        Shoes = C(0xC8902A),
        Hair = HairStyle.Cropped,
        HairColor = C(0x1A120E),
        Headwear = Headwear.Turban,
        HeadwearCloth = C(0xD0202A),
        HeadwearAccent = C(0xE8C040),
    };

    public override Costume Girl => new()
    {
        Top = C(0x1F8A5A),
        Sleeves = SleeveLength.Short,
        Trim = C(0xE8C040),
        Legs = C(0xE0307A),
        LegStyle = LegStyle.Bare,
        Skirt = new Garment(C(0xFFFFFF), Patterns.Bordered(C(0xE0307A), C(0xE8C040), 0.16f)),
        SkirtLength = 0.48f,
        SkirtFlare = 1.9f,
        Shoes = C(0xE8C040),
        Hair = HairStyle.Braid,
        HairColor = C(0x1A120E),
        Headwear = Headwear.Flower,
        HeadwearCloth = C(0xF2A01E),
        HeadwearAccent = C(0xE8306A),
    };

    public override void Build(StageKit kit)
    {
        kit.Sky("in", (0, C(0xFFC46A)), (0.3f, C(0xF08A4A)), (0.6f, C(0xB04A6A)), (1, C(0x5A2A5E)));
        kit.Place("Mausoleum", Scenery.Mausoleum(), StageKit.Lit(C(0xFFF2E6)), new Vector3(0, 0, -11f), 0, new Vector3(1.1f));
        kit.Place("Pool", Props.Box(), StageKit.Lit(C(0x4A8ACC)), new Vector3(0, -0.03f, -7f), 0, new Vector3(1.2f, 0.05f, 5f));
        kit.Ground(C(0xB8A27A));
        kit.Floor(Floors.Mandala("in", C(0xF4E8D2), C(0xE0307A), C(0xF28C1E), C(0x1F8A5A), C(0xF2C230), C(0x3A5AC8)), 3.3f);
        kit.Ring(3.3f, C(0xE8C040), 0.06f);

        kit.Garlands("in", -3.6f, 3.6f, 3.4f, -1.8f, C(0xF28C1E), C(0xF2C230));
        kit.Garlands("in-back", -3.8f, 3.8f, 4.0f, -2.6f, C(0xF2C230), C(0xE0602A));
        // Made once outside the loop, so all six lamps share one material.
        var lamp = StageKit.Glow(C(0xFFB040), 0.9f);
        for (int i = 0; i < 6; i++)
        {
            // Lamps 0 to 2 go left and 3 to 5 right, mirrored. The remainder of i by 3 steps
            // outwards and back, so i = 4 gives x 1.15 + 0.22 = 1.37 and z -1.35.
            float x = (i < 3 ? -1 : 1) * (1.15f + (i % 3) * 0.22f);
            kit.Place("Diya", Props.Sphere(), lamp, new Vector3(x, 0.06f, -1.0f - (i % 3) * 0.35f), 0, new Vector3(0.07f, 0.05f, 0.07f));
        }
        var pot = Props.Get("in-pot", b =>
        {
            // Colour is set before the shape it is meant for.
            b.Color = C(0xB8532E);
            // Each entry is a height followed by two equal radii. The pot widens to 0.28 at height
            // 0.25, narrows to 0.14 at the neck and flares to 0.18 at the rim; the zero radii at
            // both ends close it.
            b.Lathe([new(0, 0, 0), new(0, 0.15f, 0.15f), new(0.25f, 0.28f, 0.28f), new(0.5f, 0.14f, 0.14f), new(0.58f, 0.18f, 0.18f), new(0.6f, 0, 0)], 16);
        });
        kit.Place("Pot", pot, StageKit.Lit(), new Vector3(-1.55f, 0, -2.4f));
        kit.Place("Pot", pot, StageKit.Lit(), new Vector3(1.6f, 0, -2.6f));
        kit.FlagPole(4, new Vector3(2.0f, 0, -4.6f), -20, 0.9f);

        kit.ThreePointLights(key: C(0xFFE6C8), fill: C(0xD0A8D8), rim: C(0xFFB060), ambient: C(0x5A4050));
        kit.Point("Lamps", new Vector3(0, 0.8f, 1.4f), C(0xFFB060), 0.3f, 3.5f);
    }
}
