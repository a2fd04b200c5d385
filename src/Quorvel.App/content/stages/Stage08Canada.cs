/*
 * Stages the eighth scene, an autumn barn dance, with costumes read on demand and scenery built
 * into the kit passed to Build. An unlit range at z -19, a lake at -12 and a row of pines fill the
 * distance; maples, hay and a flagpole stand closer to the floor. Shared models are made once and
 * placed several times with different turns, and the hay bales are stacked by position alone.
 */
using System.Numerics;
using Quorvel.App.Content.Figures;
using Quorvel.Engine.Core;

namespace Quorvel.App.Content.Stages;

/// <summary>An autumn barn dance in the Rockies: snowy peaks, a lake, pines, red maples, hay bales and the maple-leaf flag.</summary>
public sealed class Stage08Canada : DanceStage
{
    private static ColorF C(uint hex) => ColorF.FromHex(hex);

    public override int Number => 8;

    public override ColorF ClearColor => C(0x3E78C8);

    public override Costume Boy => new()
    {
        Top = new Garment(C(0xFFFFFF), Patterns.Plaid(C(0xC81E28), C(0x1A1A1A), C(0x1A1A1A), 6)),
        Sleeves = SleeveLength.Long,
        Legs = C(0x2E4A7A),
        Belt = C(0x5A3A20),
        Shoes = C(0x6A4426),
        Boots = true,
        Hair = HairStyle.Cropped,
        HairColor = C(0x6A4426),
        Headwear = Headwear.CowboyHat,
        HeadwearCloth = C(0x8A6240),
        HeadwearAccent = C(0x3A2616),
    };

    /// <summary>
    /// Skirt takes a plain colour, the same blue as Legs, so the two match only as long as both
    /// literals do.
    /// </summary>
    public override Costume Girl => new()
    {
        Top = new Garment(C(0xFFFFFF), Patterns.Plaid(C(0xF2F2F2), C(0xC81E28), C(0xC81E28), 6)),
        Sleeves = SleeveLength.Short,
        Legs = C(0x2E4A7A),
        LegStyle = LegStyle.Bare,
        Skirt = C(0x2E4A7A),
        SkirtLength = 0.28f,
        SkirtFlare = 1.7f,
        Belt = C(0x6A4426),
        Shoes = C(0xB8532E),
        Boots = true,
        Hair = HairStyle.Ponytail,
        HairColor = C(0xB8642A),
        Headwear = Headwear.CowboyHat,
        HeadwearCloth = C(0xF2EAD8),
        HeadwearAccent = C(0xC81E28),
    };

    public override void Build(StageKit kit)
    {
        kit.Sky("ca", (0, C(0xE0F0FF)), (0.3f, C(0x9CC4F0)), (1, C(0x356CC0)));
        // This is a closed outline whose base spans -26 to 26 at height -1 and whose tallest peak
        // is 8.0 at x -9.5. The ridge points run from right to left to continue from the right end
        // of the base.
        var rockies = new List<Vector2>
        {
            new(-26, -1), new(26, -1), new(22, 1.5f), new(17, 6.4f), new(14, 4.0f), new(10.5f, 7.6f), new(7, 3.8f), new(3.5f, 6.0f), new(0, 3.0f),
            new(-3.5f, 7.0f), new(-6, 4.4f), new(-9.5f, 8.0f), new(-13, 4.2f), new(-17, 6.2f), new(-22, 1.8f),
        };
        kit.Place("Rockies", Props.Silhouette("rockies", rockies, C(0x4A5A7A), C(0xF4F8FF), 3.6f, 6.2f), StageKit.Unlit(), new Vector3(0, 0, -19f));
        // Raised by 0.01 so that the water lies just over the ground and not in the same plane,
        // where the two would flicker.
        kit.Place("Lake", Props.Disc(), StageKit.Lit(C(0x3A8AB8)), new Vector3(0, 0.01f, -12f), scale: new Vector3(22, 1, 4));
        kit.Ground(C(0x8A9A4A), Floors.Ground("ca-grass", C(0x8A9A4A), C(0xA88A3A)));
        kit.Floor(Floors.Boards("ca", C(0xC8905A), C(0x7A4A2A), 12), 3.2f);
        kit.Ring(3.2f, C(0x5A3A20), 0.08f);

        var pine = Scenery.Fir("ca", C(0x1A4A2E), C(0x2A6A3E));
        // The fixed seed lets the scattered row come out the same on each build, and keepClear
        // asks for a gap in it.
        kit.Row("Pine", pine, StageKit.Lit(), -8f, -6f, 6f, 0.9f, 1.5f, keepClear: 0.8f, seed: 8);
        var maple = Props.RoundTree("maple", C(0x5A3A24), C(0xD8342A), C(0xF28C1E), null, 1.0f, 9);
        kit.Place("Maple", maple, StageKit.Lit(), new Vector3(-1.9f, 0, -3.6f), 30, new Vector3(1.1f));
        kit.Place("Maple", maple, StageKit.Lit(), new Vector3(2.0f, 0, -4.0f), 200, new Vector3(1.2f));
        var hay = Props.Get("ca-hay", b =>
        {
            b.Color = C(0xE0B850);
            // Half of the 0.5 height is the centre's y, so the bale's underside rests at zero and
            // it can be set down at ground level.
            b.Box(new Vector3(0, 0.25f, 0), new Vector3(0.9f, 0.5f, 0.5f));
            b.Color = C(0xB8862E);
            // The bands measure 0.52 against the bale's 0.5, so they stand out 0.01 on each side
            // and are not lost in the straw.
            b.Box(new Vector3(-0.25f, 0.25f, 0), new Vector3(0.03f, 0.52f, 0.52f));
            b.Box(new Vector3(0.25f, 0.25f, 0), new Vector3(0.03f, 0.52f, 0.52f));
        });
        kit.Place("Hay", hay, StageKit.Lit(), new Vector3(-1.45f, 0, -2.0f), 20);
        // The y of 0.5 is one bale's height, which rests this one on the bale placed just before.
        // The small shift and extra 10 degrees make the stack look hand-piled.
        kit.Place("Hay", hay, StageKit.Lit(), new Vector3(-1.4f, 0.5f, -2.05f), 30);
        kit.Place("Hay", hay, StageKit.Lit(), new Vector3(1.5f, 0, -2.2f), -15);
        kit.FlagPole(8, new Vector3(1.2f, 0, -4.4f), -10, 1f);
        kit.Bunting("ca-1", new Vector3(-3.6f, 3.3f, -1.7f), new Vector3(3.6f, 3.3f, -1.7f), 0.5f, 0.24f, C(0xD8242A), C(0xF4F4F4));

        kit.ThreePointLights(key: C(0xFFF0DE), fill: C(0xC8D8FF), rim: C(0xFFC880), ambient: C(0x5A6070));
    }
}
