/*
 * Sets up the second stage, a sunset patio, by answering reads for its number, clear colour and
 * costumes and by filling a StageKit in Build. Build works with layers along negative z: sun at
 * -19, hills at -16, arches at -4.2 and trees in front of them. Nothing is kept in the class
 * between calls, and Build attaches no components of its own, so the props it places are given no
 * motion here.
 */
using System.Numerics;
using Quorvel.App.Content.Figures;
using Quorvel.Engine.Core;

namespace Quorvel.App.Content.Stages;

/// <summary>An Andalusian patio at sunset: white arches, orange trees, paper garlands and a terracotta floor.</summary>
public sealed class Stage02Spain : DanceStage
{
    private static ColorF C(uint hex) => ColorF.FromHex(hex);

    public override int Number => 2;

    public override ColorF ClearColor => C(0x5B2A5E);

    /// <summary>
    /// A new Costume is made on each read, so changing a returned one does not alter the stage. Top
    /// takes a bare colour here through an implicit conversion, where a patterned one needs a
    /// Garment.
    /// </summary>
    public override Costume Boy => new()
    {
        Top = C(0xF6F2EA),
        Sleeves = SleeveLength.Long,
        Vest = C(0x1C1C22),
        Legs = C(0x1C1C22),
        Belt = C(0xC8202E),
        Shoes = C(0x1A1410),
        Boots = true,
        Hair = HairStyle.Cropped,
        HairColor = C(0x1E1410),
        Headwear = Headwear.FlatHat,
        HeadwearCloth = C(0x1C1C22),
        HeadwearAccent = C(0xC8202E),
    };

    public override Costume Girl => new()
    {
        Top = new Garment(C(0xFFFFFF), Patterns.PolkaDots(C(0xD0202A), C(0xFFFFFF))),
        Sleeves = SleeveLength.Short,
        Legs = C(0xD0202A),
        LegStyle = LegStyle.Bare,
        Skirt = new Garment(C(0xFFFFFF), Patterns.PolkaDots(C(0xD0202A), C(0xFFFFFF), 14, 7)),
        SkirtLength = 0.46f,
        SkirtFlare = 2.3f,
        Ruffles = true,
        Shoes = C(0x1A1410),
        Hair = HairStyle.Bun,
        HairColor = C(0x1E1410),
        Headwear = Headwear.Flower,
        HeadwearCloth = C(0xD0202A),
        HeadwearAccent = C(0xF2C230),
        Prop = HandProp.Fan,
        PropCloth = new Garment(C(0xFFFFFF), Patterns.FanLeaf(C(0x1C1C22), C(0xD9B23A), C(0xD0202A))),
    };

    public override void Build(StageKit kit)
    {
        kit.Sky("es", (0, C(0xFFB060)), (0.25f, C(0xF07A5A)), (0.55f, C(0xA04A78)), (1, C(0x4A2A5E)));
        // The glow fades to the same orange at zero alpha that the sky uses at stop 0, which needs
        // a translucent material and lets the disc melt into the sunset. Recolour both together.
        var sun = kit.Place("Sun", Props.Glow("es-sun", C(0xFFF0B0), C(0xFFB060).WithAlpha(0)), StageKit.Translucent(ColorF.White), new Vector3(2.5f, 3.2f, -19f), scale: new Vector3(2.2f));
        _ = sun;
        kit.Hills("es", -16f, 24f, [0.6f, 1.2f, 0.9f, 1.6f, 1.1f, 0.8f, 1.4f, 1.0f, 0.7f], C(0x7A4A5A), C(0x9A5A66));
        kit.Ground(C(0xC98A5A));
        kit.Floor(Floors.Tiles("es", C(0xC4663A), C(0xD9834E), C(0x8A4428), 10, checker: false), 3.3f);
        kit.Ring(3.3f, C(0xF0E6D2), 0.07f);

        kit.Place("Arches", Scenery.ArchWall("es", 9f, 2.6f, 5), StageKit.Lit(), new Vector3(0, 0, -4.2f));
        // One tree model serves both placements; the turns of 30 and 200 degrees show different
        // sides of it, so the pair does not look copied.
        var orange = Props.RoundTree("orange", C(0x6A4A2A), C(0x2F6B2E), C(0x3E8038), C(0xF29A1E), 1.0f, 3);
        kit.Place("OrangeTree", orange, StageKit.Lit(), new Vector3(-1.9f, 0, -3.5f), 30);
        kit.Place("OrangeTree", orange, StageKit.Lit(), new Vector3(2.0f, 0, -3.7f), 200);
        kit.Garlands("es", -3.6f, 3.6f, 3.3f, -1.8f, C(0xD0202A), C(0xF2C230));
        // The 2 repeats the value of Number, so the two must change together.
        kit.FlagPole(2, new Vector3(-2.2f, 0, -3.4f), 10, 0.9f);

        kit.ThreePointLights(key: C(0xFFE2C0), fill: C(0xC8A0D0), rim: C(0xFF9A50), ambient: C(0x584050));
    }
}
