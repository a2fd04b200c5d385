/*
 * Lays out a seafront stage for the third country and dresses its two dancers. Build hands the kit
 * a backdrop first, with hills at z -21, the sun at -19 and the sea centred on -14, then the
 * ground and dance floor, then the palms, bunting and drum nearer the dancers, and the lights
 * last. Costumes and colours are computed on each read, and the only lasting effect of Build is
 * what it adds to the kit.
 */
using System.Numerics;
using Quorvel.App.Content.Figures;
using Quorvel.Engine.Core;

namespace Quorvel.App.Content.Stages;

/// <summary>Rio's seafront in carnival: the Sugarloaf over the bay, palms, carnival flags and the promenade's wave mosaic.</summary>
public sealed class Stage03Brazil : DanceStage
{
    private static ColorF C(uint hex) => ColorF.FromHex(hex);

    public override int Number => 3;

    public override ColorF ClearColor => C(0x2E8FD8);

    public override Costume Boy => new()
    {
        Top = new Garment(C(0xFFFFFF), Patterns.Stripes(C(0xF7D417), C(0x14A34A), 10)),
        Sleeves = SleeveLength.Short,
        Legs = C(0xF6F4EE),
        Belt = C(0x1F47B8),
        Shoes = C(0xF6F4EE),
        Hair = HairStyle.Cropped,
        HairColor = C(0x2A1A10),
        Headwear = Headwear.Cap,
        HeadwearCloth = C(0x14A34A),
        HeadwearAccent = C(0xF7D417),
        Prop = HandProp.Maracas,
    };

    /// <summary>
    /// Pattern colours sit inside the Garment, whose own first colour is white here, so a recolour
    /// belongs in the Patterns call. Legs repeats the skirt's yellow and must follow it by hand.
    /// </summary>
    public override Costume Girl => new()
    {
        Top = new Garment(C(0xFFFFFF), Patterns.Sparkle(C(0x14A34A), C(0xF7E27A))),
        Sleeves = SleeveLength.None,
        Legs = C(0xF7D417),
        LegStyle = LegStyle.Bare,
        Skirt = new Garment(C(0xFFFFFF), Patterns.Sparkle(C(0xF7D417), C(0xFFFFFF))),
        SkirtLength = 0.2f,
        SkirtFlare = 1.8f,
        Ruffles = true,
        Shoes = C(0xE8B830),
        Hair = HairStyle.Long,
        HairColor = C(0x3A2214),
        Headwear = Headwear.Feathers,
        HeadwearCloth = C(0x1F47B8),
        HeadwearAccent = C(0xF7D417),
    };

    public override void Build(StageKit kit)
    {
        kit.Sky("br", (0, C(0xBFE8FF)), (0.3f, C(0x7CC4F0)), (1, C(0x2E8FD8)));
        // At z -19 the sun stands in front of the hills at -21, and at height 8 it is well clear
        // of their highest value, 3.7. That peak is the eighth of fifteen heights, the middle of
        // the ridge.
        kit.Place("Sun", Props.Glow("br-sun", C(0xFFFBE0), C(0xFFF0A0).WithAlpha(0)), StageKit.Translucent(ColorF.White), new Vector3(-4f, 8f, -19f), scale: new Vector3(1.6f));
        // Sugarloaf and the hills round the bay, then the sea.
        kit.Hills("br-far", -21f, 30f, [0.3f, 1.0f, 1.6f, 1.0f, 0.5f, 0.8f, 3.0f, 3.7f, 3.1f, 0.9f, 0.5f, 1.2f, 2.0f, 1.4f, 0.5f], C(0x2F6B4A), C(0x4E8F5A));
        // The bay: above the sand, which stops at the water's edge.
        kit.Place("Sea", Props.Disc(), StageKit.Lit(C(0x1E7FC0)), new Vector3(0, 0.01f, -14f), scale: new Vector3(30, 1, 8));
        kit.Ground(C(0xEED9A8));
        // Floor and ring both take 3.3, so the yellow edge follows the mosaic only while the two
        // numbers agree.
        kit.Floor(Floors.Waves("br", C(0xF4F0E6), C(0x1E1E22)), 3.3f);
        kit.Ring(3.3f, C(0xF7D417), 0.06f);

        // Three palms share this one model. Different turns and scales hide the repetition, and
        // the rearmost, at z -6.5, is also the smallest at 0.9, which makes it seem farther off.
        var palm = Props.PalmTree();
        kit.Place("Palm", palm, StageKit.Lit(), new Vector3(-1.9f, 0, -3.2f), 0, new Vector3(1.1f));
        kit.Place("Palm", palm, StageKit.Lit(), new Vector3(2.1f, 0, -3.8f), 160, new Vector3(1.25f));
        kit.Place("Palm", palm, StageKit.Lit(), new Vector3(-2.7f, 0, -6.5f), 70, new Vector3(0.9f));
        kit.Bunting("br-1", new Vector3(-3.6f, 3.3f, -1.6f), new Vector3(3.6f, 3.3f, -1.6f), 0.55f, 0.24f, C(0x14A34A), C(0xF7D417), C(0x1F47B8), C(0xFFFFFF), C(0xE8306A));
        // The second string hangs 0.6 higher and 0.8 farther back than the first, so both rows of
        // flags stay visible.
        kit.Bunting("br-2", new Vector3(-3.6f, 3.9f, -2.4f), new Vector3(3.6f, 3.9f, -2.4f), 0.5f, 0.22f, C(0xE8306A), C(0xF7D417), C(0x14A34A), C(0xFF8A1E));
        kit.FlagPole(3, new Vector3(1.6f, 0, -5.2f), -10, 0.9f);
        kit.Place("Drum", Scenery.Drum(), StageKit.Lit(), new Vector3(-1.35f, 0, -1.8f), 0, new Vector3(1.1f));

        kit.ThreePointLights(key: C(0xFFF4E0), fill: C(0xC0E0FF), rim: C(0xFFE080), ambient: C(0x5A6070));
    }
}
