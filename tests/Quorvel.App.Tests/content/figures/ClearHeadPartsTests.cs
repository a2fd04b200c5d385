/*
 * Pins the geometry of hair and headwear meshes to recorded counts and hashes, and checks the
 * quick face-zone answers against the exact outline. Build is the one source of meshes: Parts
 * turns their names into test cases, one test compares the set of names with the keys of Golden,
 * and another compares each mesh with its entry. The last two tests need no mesh; they hold
 * FaceZone's edge table and its Covers answer against values worked out from FaceOutline and the
 * skull depth.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Quorvel.App.Content.Figures;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Tests.Content.Figures;

/// <summary>
/// Every head part that keeps clear of the face, as built: its positions (bit for bit) and its kept triangles
/// (same indices, same order) against values recorded when the face zone last changed. Speeding up the
/// clearing must leave these alone; a change of the zone's shape, of a part, or of the clearing shows here.
/// </summary>
public sealed class ClearHeadPartsTests
{
    // Mesh name → (vertices, indices, hash of the positions' bits, hash of the indices).
    private static readonly Dictionary<string, (int Vertices, int Indices, string Positions, string Kept)> Golden = new()
    {
        ["afro"] = (459, 2397, "8B34882CCC730DFB", "5D7C0151A6CAC6CB"),
        ["bun"] = (187, 864, "3E5DD8C824147904", "02FEECA1BC28363A"),
        ["bun-sticks"] = (364, 1584, "8BE1372E81F3445A", "59A642D85F07FB83"),
        ["cap"] = (375, 1944, "6891A2A0262451EE", "7F88D9496FA4F9CA"),
        ["cap-knob"] = (77, 300, "A1C34D6073A949C3", "B626D693B192604C"),
        ["feathers"] = (891, 3780, "570A1F01452A60E7", "AB9B2BC8162A309F"),
        ["feathers-band"] = (174, 630, "98FDCA9B577AE653", "537A2814A94862C3"),
        ["furhat"] = (162, 618, "AF8E3B2CE0A52521", "13FC1532666235F3"),
        ["hair-Braid"] = (1609, 7716, "AB6D634B98DE31D9", "3C715D506BCBCAD5"),
        ["hair-Bun"] = (824, 4170, "F379F210096F9C28", "0F6479FDC6739A07"),
        ["hair-Cropped"] = (637, 3306, "00BCEA2666FDB583", "7061C3A77FE5FC74"),
        ["hair-Long"] = (1015, 5196, "A8887B6FF00A89C4", "6F15A3C44E9BCD0D"),
        ["hair-Pigtails"] = (1733, 8340, "29C6C9548EAA730D", "B604445C1E483EF9"),
        ["hair-Ponytail"] = (1015, 5196, "B9F6F7E567535E95", "6F15A3C44E9BCD0D"),
        ["hair-Short"] = (772, 3852, "0E3CF0FBFF9B3447", "1C26569D2C3FAF4A"),
        ["hair-Spiky"] = (1456, 7002, "76CDBB7D3F2CD629", "79EE8BAB1977B083"),
        ["hat-alpine"] = (175, 720, "3D5366442D413184", "EE0B794796339003"),
        ["hat-alpine-feather"] = (81, 336, "6E544D1C3238997E", "DF5F8F4566ECC963"),
        ["hat-cowboy"] = (261, 1176, "07955B2CBFE444BD", "2F107267F17A03E8"),
        ["hat-cowboy-band"] = (75, 288, "022CC6965A184047", "176FDE015C007A81"),
        ["hat-flat"] = (203, 840, "F2EEF5BF7613D834", "868C2B17AE70B453"),
        ["hat-flat-band"] = (87, 336, "99418BCAAE5AD8E0", "922C3A9052C87211"),
        ["headband"] = (116, 387, "A5F177D2CC77B869", "4E7442E7FB96B145"),
        ["headband-knot"] = (162, 660, "B1949308CF71A653", "02449D5A2CFC8016"),
        ["headwrap"] = (584, 2898, "A21B399F75FC632B", "98CDB1B6CE56D0A1"),
        ["headwrap-knot"] = (117, 504, "E13D26B0CB226BE2", "C5E6C1D0AFB24F59"),
        ["hw-Bow"] = (234, 1008, "F6EE63EC10AFCCD0", "E42D13FCC5A64C2D"),
        ["hw-Bow-center"] = (63, 240, "B789EB758A720656", "862BC81419AA9279"),
        ["hw-Flower"] = (315, 1200, "82C266345F201D55", "7D135150F610092D"),
        ["hw-Flower-center"] = (63, 240, "DEF4802E1939A79F", "862BC81419AA9279"),
        ["hw-FlowerCrown"] = (2835, 10800, "E4EADE2F6A4E00E1", "92E3EF36CA5C36C4"),
        ["hw-FlowerCrown-center"] = (315, 972, "D29786EBB6C86575", "23F35FB86F8E125F"),
        ["kokoshnik"] = (294, 1440, "6B27CF93648C70B8", "85502DD94FF98EB3"),
        ["kokoshnik-pearls"] = (567, 2160, "4126B461B0BF9FEC", "980822AA02CCEA2F"),
        ["turban"] = (900, 3978, "0A9D6C64920C15E6", "569CA65A3EE92CCE"),
        ["turban-jewel"] = (180, 756, "F7A384DC568A320E", "DA4FF468A209E604"),
    };

    public static TheoryData<string> Parts()
    {
        var data = new TheoryData<string>();
        foreach (var mesh in Build()) data.Add(mesh.Name);
        return data;
    }

    /// <summary>
    /// Yields lazily, so each enumeration goes through FigureMeshes again. A new hair style or
    /// headwear value joins the tests by itself and then needs an entry in Golden.
    /// </summary>
    private static IEnumerable<Mesh> Build()
    {
        foreach (var style in Enum.GetValues<HairStyle>()) yield return FigureMeshes.Hair(style);
        foreach (var hw in Enum.GetValues<Headwear>())
        {
            if (hw == Headwear.None) continue;
            var (main, accent) = FigureMeshes.HeadwearParts(hw);
            yield return main;
            // Some headwear is a single mesh; a null accent adds no name, and so no entry is
            // expected for one.
            if (accent is not null) yield return accent;
        }
    }

    [Fact]
    public void Every_clear_head_part_is_recorded()
    {
        // Compares in both directions: a mesh without an entry fails, and so does an entry whose
        // mesh is no longer built. Both sides are sorted because neither a set nor a dictionary
        // promises an order.
        var names = Build().Select(m => m.Name).ToHashSet();
        Assert.Equal(names.Order(), Golden.Keys.Order());
    }

    [Theory]
    [MemberData(nameof(Parts))]
    public void A_head_part_is_built_exactly_as_recorded(string name)
    {
        // Single also throws when two meshes share a name, which the set in the test above would
        // hide.
        var mesh = Build().Single(m => m.Name == name);
        // The lengths count vertices and single indices, three to a triangle: 2397 indices for the
        // afro are 799 triangles. The same triangles in another order give another hash.
        var actual = (mesh.Positions.Length, mesh.Indices.Length, Hash(mesh.Positions.AsSpan()), Hash(mesh.Indices.AsSpan()));
        // For a name without an entry, expected is the default tuple and the test fails too. The
        // message prints the new values in the form of a Golden line, ready to paste.
        Assert.True(Golden.TryGetValue(name, out var expected) && expected == actual,
            $"{name} is no longer built as recorded: [\"{name}\"] = ({actual.Item1}, {actual.Item2}, \"{actual.Item3}\", \"{actual.Item4}\"), "
            + $"recorded {expected}. A change meant only to be faster must leave this alone. If the face zone or this part "
            + "changed on purpose, look at the figures in the app (MainScene, the dances), then put the line above in Golden.");
    }

    [Fact]
    public void The_tabulated_outline_stays_well_within_its_slack_of_the_outline()
    {
        const int n = 200_000;
        float worst = 0;
        for (int i = 0; i < n; i++)
        {
            // Runs from -π to one step short of π, in steps of about 0.00003 rad.
            // EdgeRadiusSquared is given the signed angle, while Boundary gets it wrapped to
            // 0..2π, so -π/2 is passed as 3π/2.
            float a = -MathF.PI + i * (MathF.Tau / n);
            float exact = FaceOutline.Boundary(a < 0 ? a + MathF.Tau : a).LengthSquared();
            worst = MathF.Max(worst, MathF.Abs(FaceZone.EdgeRadiusSquared(a) - exact));
        }
        // Asks for a quarter of the slack, not all of it, which leaves room for rounding and for
        // angles between the sampled ones.
        Assert.True(worst < FaceZone.EdgeSlack / 4, $"the table is off by up to {worst}");
    }

    /// <summary>Points all round the head and crowded at the outline's edge: the quick answer is the outline's own.</summary>
    [Theory]
    [InlineData(FaceZone.Margin)]
    [InlineData(FaceZone.Margin * 2.5f)]
    public void Covers_answers_as_the_outline_itself_does(float margin)
    {
        // The fixed seed gives the same points on each run, so a reported failure can be repeated.
        var rng = new Random(20);
        var hc = Proportions.HeadCenter;
        int covered = 0;
        for (int i = 0; i < 200_000; i++)
        {
            Vector3 p;
            // Even turns: anywhere in a cube of side 0.8 around the head's centre, up to 0.4 away
            // on each axis, behind the head included.
            if (i % 2 == 0) p = hc + new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * 0.8f;
            else
            {
                // Odd turns: on the outline grown by the margin, then moved in or out by at most
                // 0.05 % (a factor of 0.9995 to 1.0005). This is where a tabulated edge would
                // first give a wrong answer.
                var edge = FaceOutline.Point(rng.NextSingle()) * (1f + (rng.NextSingle() - 0.5f) * 1e-3f) * (1f + margin);
                var xy = FaceZone.HeadXY(edge);
                p = new Vector3(xy.X, xy.Y, hc.Z + rng.NextSingle() * 0.3f);
            }
            // The reference answer, straight from the definition: the point, shrunk by the margin,
            // lies inside the outline, is in the front half of the head, and is no more than 0.02
            // behind the skull's surface. Where the skull is less than 0.02 deep, the front-half
            // condition is the stricter of the two.
            bool expected = FaceOutline.Contains(FaceZone.Unit(p) / (1f + margin))
                && p.Z > hc.Z && p.Z > hc.Z + FigureMeshes.SkullDepth(p.X, p.Y - hc.Y, Proportions.HeadRadii) - 0.02f;
            Assert.True(expected == FaceZone.Covers(p, margin), $"Covers({p}, {margin}) should be {expected}");
            if (expected) covered++;
        }
        // Agreement proves little if nearly all points get the same answer, so at least 5 % of the
        // 200,000 must be covered and at least 5 % not.
        Assert.InRange(covered, 10_000, 190_000);
    }

    /// <summary>
    /// Hashes the raw memory, so a change in the last bit of one float shows, and even 0 and -0
    /// differ. The first 16 hex digits, 8 bytes of the SHA-256, are kept.
    /// </summary>
    private static string Hash<T>(ReadOnlySpan<T> values) where T : unmanaged =>
        Convert.ToHexString(SHA256.HashData(MemoryMarshal.AsBytes(values)))[..16];
}
