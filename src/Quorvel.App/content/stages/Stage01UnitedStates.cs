/*
 * Describes the first dance stage: its clear colour, the costumes of its two dancers and the
 * scenery that Build assembles. The class holds no fields; a property works out its value when it
 * is read, and Build leaves its results in the StageKit it is given. Motion comes from the Spin
 * and Sway components that Build attaches and feeds with kit.Bpm, so the mirror ball and the beams
 * keep the same tempo.
 */
using System.Numerics;
using Quorvel.App.Content.Figures;
using Quorvel.Engine.Core;

namespace Quorvel.App.Content.Stages;

/// <summary>A New York disco night: a light-up dance floor, a mirror ball, coloured beams and the skyline.</summary>
public sealed class Stage01UnitedStates : DanceStage
{
    /// <summary>
    /// Six-digit literals carry no alpha, so see-through colours such as the beams get theirs
    /// afterwards through WithAlpha.
    /// </summary>
    private static ColorF C(uint hex) => ColorF.FromHex(hex);

    public override int Number => 1;

    public override ColorF ClearColor => C(0x120A2E);

    public override Costume Boy => new()
    {
        Top = new Garment(C(0xFFFFFF), Patterns.Sparkle(C(0x2D5BD8), C(0xDDE8FF))),
        Sleeves = SleeveLength.Long,
        Trim = C(0xE8E8F0),
        Legs = C(0xF4F1EA),
        LegStyle = LegStyle.BellBottoms,
        Shoes = C(0xC8202E),
        Belt = C(0xD9B23A),
        Hair = HairStyle.Short,
        HairColor = C(0x2A1A10),
    };

    public override Costume Girl => new()
    {
        Top = new Garment(C(0xFFFFFF), Patterns.Sparkle(C(0xD62A5C), C(0xFFE0EC))),
        Sleeves = SleeveLength.None,
        Legs = C(0xD62A5C),
        LegStyle = LegStyle.Bare,
        Skirt = new Garment(C(0xFFFFFF), Patterns.Sparkle(C(0xE8B830), C(0xFFF6D0))),
        SkirtLength = 0.22f,
        SkirtFlare = 1.5f,
        Shoes = C(0xF4F4F8),
        Boots = true,
        Hair = HairStyle.Long,
        HairColor = C(0xE0B458),
        Headwear = Headwear.Headband,
        HeadwearCloth = C(0x2D5BD8),
        HeadwearAccent = C(0xFFFFFF),
    };

    public override void Build(StageKit kit)
    {
        kit.Sky("us", (0, C(0x3A1A5E)), (0.35f, C(0x23124A)), (1, C(0x0E0A26)));
        kit.Stars("us", 90, C(0xFFF4D8));
        kit.Skyline("us", -9f, C(0x1A1540), C(0x2C2260), C(0xFFD56A));
        // The floor and the ring below share the size 3.4; change both together or the edge no
        // longer meets the tiles.
        kit.Floor(Floors.DiscoTiles(), 3.4f, unlit: true, tint: new ColorF(0.8f, 0.8f, 0.8f));
        kit.Ring(3.4f, C(0xC0C0D0));

        var ball = kit.Place("MirrorBall", Props.MirrorBall(), StageKit.Glow(C(0xE8E8F4), 0.15f), new Vector3(0, 3.3f, -1.2f), scale: new Vector3(0.32f));
        // At 12 degrees a beat a full turn takes 30 beats, which is 15 seconds at 120 bpm.
        ball.AddComponent<Spin>().degreesPerBeat = 12;
        // Spin starts out at 120 bpm, so without this the ball would ignore the stage's tempo.
        ball.GetComponent<Spin>()!.bpm = kit.Bpm;
        kit.Place("BallCord", Props.Cylinder(), StageKit.Lit(C(0x333333)), new Vector3(0, 3.6f, -1.2f), scale: new Vector3(0.01f, 2f, 0.01f));

        // The loop bound below is a literal 4, so this array needs at least four colours.
        var beams = new[] { C(0xFF3FA4), C(0x3FD0FF), C(0xFFE14A), C(0x8A5BFF) };
        for (int i = 0; i < 4; i++)
        {
            // Gives x -2.4, -0.8, 0.8 and 2.4; the sign of x then rolls the left pair by -14
            // degrees and the right pair by 14.
            float x = -2.4f + i * 1.6f;
            var beam = kit.Place("Beam" + i, Props.Beam(), StageKit.Translucent(beams[i].WithAlpha(0.5f)), new Vector3(x, 4.6f, -2.2f),
                rollDegrees: (x < 0 ? -1 : 1) * 14f, pitchDegrees: -12f, scale: new Vector3(0.55f, 0.9f, 0.55f));
            var sway = beam.AddComponent<Sway>();
            sway.bpm = kit.Bpm;
            sway.beatsPerSwing = 4;
            sway.degrees = 16;
            // Phases of 0, 0.25, 0.5 and 0.75 keep the four beams from moving in step.
            sway.phase = i * 0.25f;
        }

        kit.Bunting("us-front", new Vector3(-3.4f, 3.2f, -1.6f), new Vector3(3.4f, 3.2f, -1.6f), 0.5f, 0.22f, C(0xC8202E), C(0xF4F4F8), C(0x2D3F9E));
        kit.Speaker(new Vector3(-1.45f, 0, -2.6f), 20);
        kit.Speaker(new Vector3(1.45f, 0, -2.6f), -20);

        kit.ThreePointLights(key: C(0xFFF0E0), fill: C(0xB8C8FF), rim: C(0xFF4FC0), ambient: C(0x3A3358));
        kit.Point("FloorGlow", new Vector3(0, 0.6f, 1.6f), C(0x8F6BFF), 0.35f, 3f);
    }
}
