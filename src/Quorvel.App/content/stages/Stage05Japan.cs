/*
 * Puts together the fifth stage, a spring scene with its two costumes. Build stacks flat backdrops
 * behind solid props: the mountain outline at z -18, hills at -12, then trees and the gate at
 * -5.5, with lanterns strung nearest at -1.7. The mountain is drawn unlit while the gate and trees
 * use lit materials, so a change to the lights at the end of Build alters the props but not the
 * peak.
 */
using System.Numerics;
using Quorvel.App.Content.Figures;
using Quorvel.Engine.Core;

namespace Quorvel.App.Content.Stages;

/// <summary>A spring festival: Mount Fuji over cherry trees, a red torii, paper lanterns and a wooden stage.</summary>
public sealed class Stage05Japan : DanceStage
{
    private static ColorF C(uint hex) => ColorF.FromHex(hex);

    public override int Number => 5;

    public override ColorF ClearColor => C(0x6FA8E0);

    /// <summary>
    /// The border here is given a zero second width and no motif, which leaves a plain edge on the
    /// jacket.
    /// </summary>
    public override Costume Boy => new()
    {
        Top = new Garment(C(0xFFFFFF), Patterns.Bordered(C(0x2A4E9E), C(0xF6F2EA), 0.12f, 0f, motif: false)),
        Sleeves = SleeveLength.Wide,
        Trim = C(0xF6F2EA),
        Legs = C(0x1C2A4A),
        Belt = C(0xF6F2EA),
        Shoes = C(0xE8E0D0),
        Hair = HairStyle.Spiky,
        HairColor = C(0x141014),
        Headwear = Headwear.Headband,
        HeadwearCloth = C(0xF6F2EA),
        HeadwearAccent = C(0xD0202A),
    };

    /// <summary>
    /// Top and Skirt repeat the same blossom pattern so that they look like one robe. Bun appears
    /// twice below, from two separate enums: one shapes the hair, the other is headwear, for which
    /// only the accent colour is set.
    /// </summary>
    public override Costume Girl => new()
    {
        Top = new Garment(C(0xFFFFFF), Patterns.Blossoms(C(0xE8507A), C(0xFFE0EA), C(0xF2C230))),
        Sleeves = SleeveLength.Wide,
        Trim = C(0xF2C230),
        Legs = C(0xE8507A),
        LegStyle = LegStyle.Bare,
        Skirt = new Garment(C(0xFFFFFF), Patterns.Blossoms(C(0xE8507A), C(0xFFE0EA), C(0xF2C230))),
        SkirtLength = 0.5f,
        SkirtFlare = 1.15f,
        Belt = C(0xF2C230),
        Socks = C(0xFFFFFF),
        Shoes = C(0xB8532E),
        Hair = HairStyle.Bun,
        HairColor = C(0x141014),
        Headwear = Headwear.Bun,
        HeadwearAccent = C(0xD0202A),
    };

    public override void Build(StageKit kit)
    {
        kit.Sky("jp", (0, C(0xFBE4EC)), (0.3f, C(0xBFD8F2)), (1, C(0x5A94D8)));
        // The outline runs anticlockwise: along the base, up the right slope, over the summit at
        // 5.9 and down the left. The base lies at -1 so that the lower edge stays out of sight;
        // new points must keep this order or the shape crosses itself.
        var fuji = new List<Vector2>
        {
            new(-14, -1), new(14, -1), new(8, 0.6f), new(3.2f, 4.2f), new(1.6f, 5.6f), new(0.6f, 5.9f), new(-0.6f, 5.85f), new(-1.7f, 5.5f), new(-3.4f, 4.0f), new(-8, 0.6f),
        };
        kit.Place("Fuji", Props.Silhouette("fuji", fuji, C(0x5A6FA8), C(0xF4F6FF), 2.8f, 4.4f), StageKit.Unlit(), new Vector3(1.5f, 0, -18f));
        kit.Hills("jp", -12f, 20f, [0.4f, 0.9f, 0.6f, 1.1f, 0.7f, 0.5f, 1.0f, 0.6f], C(0x4A7A5A), C(0x6A9A6A));
        kit.Ground(C(0x7A9A5A));
        kit.Floor(Floors.Boards("jp", C(0xD8B080), C(0x8A5A30)), 3.3f);
        kit.Ring(3.3f, C(0xD8342A), 0.06f);

        kit.Place("Torii", Scenery.Torii(), StageKit.Lit(), new Vector3(0, 0, -5.5f), 0, new Vector3(1.3f));
        // The null stands where the orange tree of another stage passes its fruit colour, so these
        // trees carry blossom only.
        var sakura = Props.RoundTree("sakura", C(0x4A3028), C(0xF7B8CC), C(0xFCD6E2), null, 1.1f, 5);
        kit.Place("Sakura", sakura, StageKit.Lit(), new Vector3(-1.9f, 0, -3.4f), 0);
        kit.Place("Sakura", sakura, StageKit.Lit(), new Vector3(2.0f, 0, -3.9f), 140, new Vector3(1.15f));
        kit.Place("Sakura", sakura, StageKit.Lit(), new Vector3(-3.0f, 0, -7.5f), 60, new Vector3(1.2f));
        kit.LanternLine("Chochin", Props.PaperLantern(), Props.PaperLanternCaps(), C(0xFFE6C0), -3.4f, 3.4f, 3.5f, -1.7f, 6, 0.8f);
        kit.FlagPole(5, new Vector3(2.3f, 0, -6.2f), -10, 0.85f);

        kit.ThreePointLights(key: C(0xFFF2E8), fill: C(0xD8E0FF), rim: C(0xFFC0D8), ambient: C(0x606878));
    }
}
