/*
 * Creates the seventh stage, a mountain fair, and dresses its pair of dancers. Build sets an unlit
 * mountain outline at z -19 behind green hills, lays grass and a board floor, then adds the
 * maypole, firs, bunting and a table modelled on the spot. Some placements depend on each other
 * through plain numbers, above all the second bunting and the maypole. No state lives in the
 * class, so a second Build with another kit starts from the same values.
 */
using System.Numerics;
using Quorvel.App.Content.Figures;
using Quorvel.Engine.Core;

namespace Quorvel.App.Content.Stages;

/// <summary>A Bavarian fair below the Alps: a maypole, blue and white pennants, fir trees and a wooden dance floor.</summary>
public sealed class Stage07Germany : DanceStage
{
    private static ColorF C(uint hex) => ColorF.FromHex(hex);

    public override int Number => 7;

    public override ColorF ClearColor => C(0x4A8ED8);

    public override Costume Boy => new()
    {
        Top = new Garment(C(0xFFFFFF), Patterns.Plaid(C(0xF2F2F2), C(0x3A6AC8), C(0x2A4A9A), 6)),
        Sleeves = SleeveLength.Short,
        Legs = C(0x6A4426),
        LegStyle = LegStyle.Shorts,
        Socks = C(0xF0EBDD),
        Suspenders = C(0x5A3A20),
        Shoes = C(0x3A2616),
        Hair = HairStyle.Cropped,
        HairColor = C(0x8A5A2A),
        Headwear = Headwear.AlpineHat,
        HeadwearCloth = C(0x3A5A3A),
        HeadwearAccent = C(0xF2F2F2),
    };

    public override Costume Girl => new()
    {
        Top = C(0xF6F4EE),
        Sleeves = SleeveLength.Puff,
        Vest = C(0x2A4E9E),
        Legs = C(0x2A4E9E),
        LegStyle = LegStyle.Bare,
        Skirt = new Garment(C(0xFFFFFF), Patterns.Blossoms(C(0x2A4E9E), C(0xF2F2F2), C(0xE8C040))),
        SkirtLength = 0.34f,
        SkirtFlare = 1.8f,
        Apron = C(0xF4C8D8),
        Socks = C(0xFFFFFF),
        Shoes = C(0x2A1E16),
        Hair = HairStyle.Pigtails,
        HairColor = C(0xE0B050),
        Headwear = Headwear.FlowerCrown,
        HeadwearCloth = C(0xE84A6A),
        HeadwearAccent = C(0xF2F2F2),
    };

    public override void Build(StageKit kit)
    {
        kit.Sky("de", (0, C(0xDDEEFF)), (0.3f, C(0x9CC8F0)), (1, C(0x3F84D8)));
        // The points go along the base from left to right and return over the peaks from right to
        // left, with the highest, 7.2, at x -8. Keep that order when adding peaks, and keep the
        // base below zero.
        var alps = new List<Vector2>
        {
            new(-26, -1), new(26, -1), new(20, 2f), new(15, 5.2f), new(12.5f, 3.6f), new(9, 6.8f), new(6.5f, 4.6f), new(4, 5.8f), new(1, 3.4f),
            new(-2, 6.4f), new(-4.5f, 4.2f), new(-8, 7.2f), new(-11, 4.4f), new(-14, 5.6f), new(-19, 2.2f),
        };
        kit.Place("Alps", Props.Silhouette("alps", alps, C(0x5A7AA8), C(0xF6F8FF), 3.2f, 5.6f), StageKit.Unlit(), new Vector3(0, 0, -19f));
        kit.Hills("de", -12f, 22f, [0.8f, 1.6f, 1.2f, 2.0f, 1.4f, 0.9f, 1.7f, 1.2f, 0.7f], C(0x3A7A3A), C(0x5A9A4A));
        // The same green is given as the ground's colour and as the first colour of its grass
        // pattern; change both.
        kit.Ground(C(0x6AA04A), Floors.Ground("de-grass", C(0x6AA04A), C(0x4A8A3A)));
        kit.Floor(Floors.Boards("de", C(0xE0B884), C(0x9A6A3A), 12), 3.2f);
        kit.Ring(3.2f, C(0x7A5030), 0.08f);

        kit.Place("Maypole", Scenery.Maypole(C(0xF4F4F4), C(0x2A6AD0)), StageKit.Lit(), new Vector3(1.7f, 0, -3.8f));
        var fir = Scenery.Fir("de", C(0x1F5A32), C(0x2F7A42));
        kit.Place("Fir", fir, StageKit.Lit(), new Vector3(-1.9f, 0, -3.6f), 0, new Vector3(1.2f));
        kit.Place("Fir", fir, StageKit.Lit(), new Vector3(-2.8f, 0, -6.2f), 40, new Vector3(1.5f));
        kit.Place("Fir", fir, StageKit.Lit(), new Vector3(2.9f, 0, -6.8f), 80, new Vector3(1.4f));
        kit.Bunting("de-1", new Vector3(-3.6f, 3.3f, -1.7f), new Vector3(3.6f, 3.3f, -1.7f), 0.5f, 0.24f, C(0x2A6AD0), C(0xF4F4F4));
        // The far end, at x 1.7 and z -3.8, is the maypole's own position, so this string appears
        // tied to the pole at height 4.5. Move the two together.
        kit.Bunting("de-2", new Vector3(-3.8f, 4.0f, -2.6f), new Vector3(1.7f, 4.5f, -3.8f), 0.5f, 0.22f, C(0xF4F4F4), C(0x2A6AD0));
        var bench = Props.Get("de-bench", b =>
        {
            b.Color = C(0x9A6A3A);
            // Boxes take a centre and a full size: this top is 0.06 thick about 0.72, so its
            // surface lies at 0.75.
            b.Box(new Vector3(0, 0.72f, 0), new Vector3(1.8f, 0.06f, 0.6f));
            b.Box(new Vector3(0, 0.42f, 0.55f), new Vector3(1.8f, 0.05f, 0.25f));
            b.Color = C(0x7A5030);
            // Centred at half their height of 0.72, the two end supports stand on the ground and
            // run up into the top.
            foreach (float x in new[] { -0.8f, 0.8f }) b.Box(new Vector3(x, 0.36f, 0), new Vector3(0.06f, 0.72f, 0.5f));
            b.Color = C(0xE8C040);
            // The mug starts at 0.75, exactly on the table's surface, so a change of table height
            // must be carried into this profile and the foam's.
            b.Lathe([new(0.75f, 0, 0), new(0.75f, 0.06f, 0.06f), new(0.95f, 0.065f, 0.065f), new(0.95f, 0, 0)], 10);
            b.Color = C(0xF8F8F0);
            // The foam begins at 0.94, a little under the mug's rim at 0.95, so no gap shows
            // between them.
            b.Lathe([new(0.94f, 0.065f, 0.065f), new(0.99f, 0.05f, 0.05f), new(1.0f, 0, 0)], 10);
        });
        kit.Place("BeerTable", bench, StageKit.Lit(), new Vector3(-1.55f, 0, -2.3f), 20);
        kit.FlagPole(7, new Vector3(-0.9f, 0, -5.4f), 10, 0.9f);

        kit.ThreePointLights(key: C(0xFFF4E6), fill: C(0xC8D8FF), rim: C(0xFFF0C0), ambient: C(0x5A6470));
    }
}
