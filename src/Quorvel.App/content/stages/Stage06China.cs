/*
 * Provides the sixth stage, a lantern night, through its colours, costumes and a Build method that
 * fills the kit. Two ridges and a pagoda give depth behind the floor, and a gateway of two pillars
 * and a crossbeam frames the dancers, with lanterns in front of it and behind it. The gateway's
 * pieces are separate placements tied together only by matching numbers, so moving one means
 * moving the others.
 */
using System.Numerics;
using Quorvel.App.Content.Figures;
using Quorvel.Engine.Core;

namespace Quorvel.App.Content.Stages;

/// <summary>A lantern festival night: red lanterns, a pagoda before misty karst peaks, red pillars and a red and gold floor.</summary>
public sealed class Stage06China : DanceStage
{
    private static ColorF C(uint hex) => ColorF.FromHex(hex);

    public override int Number => 6;

    public override ColorF ClearColor => C(0x1A1838);

    public override Costume Boy => new()
    {
        Top = new Garment(C(0xFFFFFF), Patterns.Brocade(C(0xC81E28), C(0xE8B830))),
        Sleeves = SleeveLength.Long,
        Trim = C(0xE8B830),
        Legs = C(0x1C1C24),
        Belt = C(0xE8B830),
        Shoes = C(0x1C1C24),
        Hair = HairStyle.Cropped,
        HairColor = C(0x141014),
        Headwear = Headwear.Cap,
        HeadwearCloth = C(0x1C1C24),
        HeadwearAccent = C(0xC81E28),
    };

    /// <summary>
    /// The blue and gold of Top return in Skirt with a different pattern, and Legs uses the same
    /// blue; keep the three in line.
    /// </summary>
    public override Costume Girl => new()
    {
        Top = new Garment(C(0xFFFFFF), Patterns.Brocade(C(0x1E6A8A), C(0xE8C860))),
        Sleeves = SleeveLength.Wide,
        Trim = C(0xE8C860),
        Legs = C(0x1E6A8A),
        LegStyle = LegStyle.Bare,
        Skirt = new Garment(C(0xFFFFFF), Patterns.Bordered(C(0x1E6A8A), C(0xE8C860), 0.14f)),
        SkirtLength = 0.48f,
        SkirtFlare = 1.5f,
        Shoes = C(0xC81E28),
        Hair = HairStyle.Bun,
        HairColor = C(0x141014),
        Headwear = Headwear.FlowerCrown,
        HeadwearCloth = C(0xE8507A),
        HeadwearAccent = C(0xF2C230),
        Prop = HandProp.Fan,
        PropCloth = new Garment(C(0xFFFFFF), Patterns.FanLeaf(C(0xC81E28), C(0xE8B830), C(0xF6E6C0))),
    };

    public override void Build(StageKit kit)
    {
        kit.Sky("cn", (0, C(0x6A4A78)), (0.3f, C(0x3A2E5E)), (1, C(0x141430)));
        kit.Stars("cn", 60, C(0xFFF0D0));
        kit.Place("Moon", Props.Glow("cn-moon", C(0xFFF6D8), C(0xFFE8A0).WithAlpha(0)), StageKit.Translucent(ColorF.White), new Vector3(-3.5f, 9f, -19.5f), scale: new Vector3(1.4f));
        // Low and high values alternate sharply to give steep separate peaks instead of rolling
        // hills. This far ridge reaches 6.2 and is paler than the near one, which tops out at 3.6,
        // so it looks hazy and still shows above it.
        kit.Hills("cn-far", -17f, 26f, [1f, 4.6f, 2.2f, 5.8f, 3.0f, 1.4f, 4.2f, 6.2f, 2.6f, 5.0f, 1.8f, 4.0f, 1.2f], C(0x2A3050), C(0x4A5070));
        kit.Hills("cn-near", -13f, 22f, [0.5f, 2.6f, 1.2f, 3.2f, 0.8f, 1.6f, 3.6f, 1.0f, 2.4f, 0.6f], C(0x1E2440), C(0x323A5A));
        kit.Place("Pagoda", Scenery.Pagoda("cn", C(0xC81E28), C(0x2A6A5A)), StageKit.Lit(), new Vector3(-2.4f, 0, -7.5f), 20, new Vector3(1.5f));
        kit.Ground(C(0x4A3A3A));
        kit.Floor(Floors.Mandala("cn", C(0xB81A22), C(0xE8B830), C(0xC81E28), C(0xF2D070)), 3.3f);
        kit.Ring(3.3f, C(0xE8B830), 0.07f);

        var pillar = Props.Get("cn-pillar", b =>
        {
            // The colour applies to the shapes that follow it, so the red shaft has to come before
            // the switch to gold.
            b.Color = C(0xC81E28);
            // Repeating a height with radius zero, at 0 and again at 3.8, gives the shaft flat
            // closed ends.
            b.Lathe([new(0, 0, 0), new(0, 0.16f, 0.16f), new(3.8f, 0.15f, 0.15f), new(3.8f, 0, 0)], 14);
            b.Color = C(0xE8B830);
            // The gold cap and foot have radii of 0.18 to 0.22, wider than the shaft's 0.16, so
            // they wrap round it and are not hidden inside.
            b.Lathe([new(3.6f, 0.18f, 0.18f), new(3.8f, 0.2f, 0.2f), new(3.9f, 0, 0)], 14);
            b.Lathe([new(0, 0.22f, 0.22f), new(0.2f, 0.2f, 0.2f), new(0.21f, 0, 0)], 14);
        });
        kit.Place("Pillar", pillar, StageKit.Lit(), new Vector3(-1.6f, 0, -2.6f));
        kit.Place("Pillar", pillar, StageKit.Lit(), new Vector3(1.6f, 0, -2.6f));
        // The beam shares z -2.6 with the pillars. It is 4.0 wide and so reaches x -2 and 2, past
        // the pillars at 1.6, and its underside at 3.825 sinks into their tops, which end at 3.9.
        kit.Place("Beam", Props.Box(), StageKit.Lit(C(0x2A6A5A)), new Vector3(0, 3.95f, -2.6f), 0, new Vector3(4.0f, 0.25f, 0.35f));
        // The row spans -1.5 to 1.5, just inside the pillars, and hangs below the beam at 3.4.
        kit.LanternLine("Lantern", Props.LanternBody(), Props.LanternCaps(), C(0xE82A2A), -1.5f, 1.5f, 3.4f, -2.5f, 3, 0.9f);
        kit.LanternLine("LanternBack", Props.LanternBody(), Props.LanternCaps(), C(0xE84A2A), -2.4f, 2.4f, 4.3f, -4.5f, 4, 0.8f);
        kit.FlagPole(6, new Vector3(2.2f, 0, -5.2f), -15, 0.9f);

        kit.ThreePointLights(key: C(0xFFE8D0), fill: C(0xB0B8E8), rim: C(0xFF5A3A), ambient: C(0x4A3848));
        kit.Point("LanternGlow", new Vector3(0, 2.6f, -1.2f), C(0xFF6A3A), 0.45f, 4.5f);
    }
}
