/*
 * Forms the ninth stage, a snowy square at dusk, from two costumes, a clear colour and the scene
 * made in Build. The cathedral is a group whose towers and hall are placed relative to it, so it
 * moves as one piece, while the remaining props stand in stage coordinates. Snow mounds are shaped
 * in code with a fixed random seed, so the scene does not vary between builds.
 */
using System.Numerics;
using Quorvel.App.Content.Figures;
using Quorvel.Engine.Core;

namespace Quorvel.App.Content.Stages;

/// <summary>A winter evening on the square: striped onion domes, birches in the snow and falling dusk.</summary>
public sealed class Stage09Russia : DanceStage
{
    private static ColorF C(uint hex) => ColorF.FromHex(hex);

    public override int Number => 9;

    public override ColorF ClearColor => C(0x24305E);

    /// <summary>
    /// HeadwearAccent is not set here, so the fur hat keeps whatever the Costume default is.
    /// </summary>
    public override Costume Boy => new()
    {
        Top = C(0xC81E28),
        Sleeves = SleeveLength.Long,
        Trim = C(0xE8B830),
        Legs = C(0x1E2A4A),
        Belt = C(0xE8B830),
        Shoes = C(0x1A1410),
        Boots = true,
        Hair = HairStyle.Cropped,
        HairColor = C(0xC89A5A),
        Headwear = Headwear.FurHat,
        HeadwearCloth = C(0x3A2A22),
    };

    public override Costume Girl => new()
    {
        Top = C(0xF6F2EA),
        Sleeves = SleeveLength.Puff,
        Legs = C(0xC81E28),
        LegStyle = LegStyle.Bare,
        Skirt = new Garment(C(0xFFFFFF), Patterns.Brocade(C(0xC81E28), C(0xE8B830))),
        SkirtLength = 0.46f,
        SkirtFlare = 1.5f,
        Shoes = C(0xC81E28),
        Boots = true,
        Hair = HairStyle.Braid,
        HairColor = C(0xC89A5A),
        Headwear = Headwear.Kokoshnik,
        HeadwearCloth = C(0xC81E28),
        HeadwearAccent = C(0xF6F2EA),
    };

    public override void Build(StageKit kit)
    {
        kit.Sky("ru", (0, C(0xF0A8A0)), (0.22f, C(0x8A70A8)), (0.6f, C(0x3A3A78)), (1, C(0x1A2250)));
        kit.Stars("ru", 70, C(0xF4F0FF));
        // A cathedral of striped onion domes round a tall tent spire.
        var church = kit.Group("Cathedral", new Vector3(0.4f, 0, -10f));
        // With church as parent, positions are offsets from the group at (0.4, 0, -10). The next
        // tower's (-2.0, 0, 0.6) therefore ends up at (-1.6, 0, -9.4).
        kit.Place("Tower", Scenery.OnionTower("ru-main", C(0xE8DCC0), C(0xE8B830), C(0xC8902A), 4.8f, 0.9f), StageKit.Lit(), new Vector3(0, 0, 0), parent: church);
        kit.Place("Tower", Scenery.OnionTower("ru-a", C(0xC84A3A), C(0x2AA05A), C(0xF4F0E0), 3.0f, 0.8f), StageKit.Lit(), new Vector3(-2.0f, 0, 0.6f), parent: church);
        kit.Place("Tower", Scenery.OnionTower("ru-b", C(0xC84A3A), C(0x2A5AC8), C(0xF2C230), 3.2f, 0.8f), StageKit.Lit(), new Vector3(2.1f, 0, 0.5f), parent: church);
        kit.Place("Tower", Scenery.OnionTower("ru-c", C(0xC84A3A), C(0xE84A3A), C(0x2AA05A), 2.4f, 0.7f), StageKit.Lit(), new Vector3(-3.6f, 0, 1.2f), parent: church);
        kit.Place("Tower", Scenery.OnionTower("ru-d", C(0xC84A3A), C(0xF2C230), C(0x2A5AC8), 2.5f, 0.7f), StageKit.Lit(), new Vector3(3.7f, 0, 1.1f), parent: church);
        // The hall is 8 wide, reaching 4 either side of the group's centre, enough to join the
        // outer towers at -3.6 and 3.7. Centred at height 1.0 and 2 tall, it stands on the ground.
        kit.Place("Hall", Props.Box(), StageKit.Lit(C(0xC8503A)), new Vector3(0, 1.0f, 0.4f), 0, new Vector3(8f, 2f, 1.8f), parent: church);
        kit.Hills("ru", -14f, 24f, [0.3f, 0.6f, 0.4f, 0.8f, 0.5f, 0.3f, 0.7f, 0.4f], C(0xB8C4E0), C(0xE0E8F8));
        kit.Ground(C(0xE6ECF6), Floors.Ground("ru-snow", C(0xE6ECF6), C(0xC8D4EA)));
        kit.Floor(Floors.Boards("ru", C(0xB8824A), C(0x6A4426), 12), 3.2f);
        kit.Ring(3.2f, C(0xE8B830), 0.07f);

        var birch = Scenery.Birch("ru", C(0xE8C04A), C(0xD89A3A));
        kit.Place("Birch", birch, StageKit.Lit(), new Vector3(-1.9f, 0, -3.4f), 0, new Vector3(1.1f));
        kit.Place("Birch", birch, StageKit.Lit(), new Vector3(2.0f, 0, -3.8f), 120, new Vector3(1.2f));
        kit.Place("Birch", birch, StageKit.Lit(), new Vector3(-2.8f, 0, -6.2f), 40, new Vector3(1.3f));
        var snow = Props.Get("ru-snowmounds", b =>
        {
            b.Color = C(0xF4F8FF);
            // The seed makes the mound widths repeat on each build. One number is drawn per mound,
            // so an added draw would change the mounds after it.
            var rng = new Random(3);
            for (int i = 0; i < 8; i++)
            {
                // Steps of 24 degrees take i = 0 to 7 from 0 to 168 degrees.
                float a = i * MathF.PI / 7.5f;
                // Negating the sine sends the arc behind the floor: it starts at (3.9, 0) on the
                // right, passes the back near z -3.4 and ends near (-3.8, -0.7) on the left. The
                // front stays open to the viewer, and the back clears the floor's 3.2 only by a
                // little.
                b.Ellipsoid(new Vector3(MathF.Cos(a) * 3.9f, 0, -MathF.Sin(a) * 3.4f), new Vector3(0.6f + (float)rng.NextDouble() * 0.4f, 0.3f, 0.5f), 12, 8, 0.5f, 1f);
            }
        });
        // The mounds already hold their stage positions, so the model goes at the origin; another
        // position would shift the whole arc.
        kit.Place("Snow", snow, StageKit.Lit(), Vector3.Zero);
        kit.FlagPole(9, new Vector3(2.2f, 0, -4.2f), -10, 0.9f);

        kit.ThreePointLights(key: C(0xFFEADA), fill: C(0xB8C8F0), rim: C(0xFFB0A0), ambient: C(0x565A78));
    }
}
