/*
 * Compares each reduced mesh with its full counterpart: vertex count, bounds and colours, and for
 * hair also that it stays off the face. Pairs holds the full and far mesh under one name; Parts
 * hands out the names as test cases, and each case looks its pair up again.
 */
using System.Numerics;
using Quorvel.App.Content.Figures;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Tests.Content.Figures;

/// <summary>The lighter head parts drawn for small dancers: the same shapes as the full ones, with far fewer vertices.</summary>
public sealed class FarMeshTests
{
    public static TheoryData<string> Parts()
    {
        var data = new TheoryData<string>();
        foreach (var name in Pairs().Keys) data.Add(name);
        return data;
    }

    private static Dictionary<string, (Mesh Full, Mesh Far)> Pairs()
    {
        var pairs = new Dictionary<string, (Mesh, Mesh)>
        {
            ["skull"] = (FigureMeshes.Skull(), FigureMeshes.Skull(far: true)),
            ["ponytail"] = (FigureMeshes.Ponytail(), FigureMeshes.Ponytail(far: true)),
        };
        foreach (var style in Enum.GetValues<HairStyle>())
        {
            pairs["hair-" + style] = (FigureMeshes.Hair(style), FigureMeshes.Hair(style, far: true));
            pairs["underlay-" + style] = (FigureMeshes.HairUnderlay(style), FigureMeshes.HairUnderlay(style, far: true));
        }
        return pairs;
    }

    [Theory]
    [MemberData(nameof(Parts))]
    public void A_far_part_is_the_same_shape_with_well_under_the_vertices(string name)
    {
        var (full, far) = Pairs()[name];
        // A far request answered with the full mesh itself would pass the bounds checks below.
        Assert.NotSame(full, far);
        Assert.True(far.VertexCount <= full.VertexCount * 0.65f, $"{name}: {far.VertexCount} far vertices against {full.VertexCount}");
        var (min, max) = full.Bounds();
        var (fmin, fmax) = far.Bounds();
        // Coarser facets sit a little inside the smooth surface, never outside it.
        const float mm = 0.001f;
        // Two limits work together: the corners of the bounds may differ by less than 15 mm in
        // all, but the far part may reach past the full one by no more than 1 mm on an axis.
        // Shrinking is thus tolerated far more than growing.
        Assert.True(Vector3.Max(Vector3.Abs(min - fmin), Vector3.Abs(max - fmax)).Length() < 15 * mm, $"{name}: bounds {fmin}..{fmax} against {min}..{max}");
        Assert.True(fmin.X >= min.X - mm && fmin.Y >= min.Y - mm && fmin.Z >= min.Z - mm
            && fmax.X <= max.X + mm && fmax.Y <= max.Y + mm && fmax.Z <= max.Z + mm, $"{name}: reaches past the full part");
        Assert.Equal(far.VertexCount, far.Colors.Length);
    }

    [Fact]
    public void Far_hair_keeps_off_the_face_as_the_full_hair_does()
    {
        foreach (var style in Enum.GetValues<HairStyle>())
        {
            var hair = FigureMeshes.Hair(style, far: true);
            for (int t = 0; t < hair.Indices.Length; t += 3)
            {
                // Each triangle is judged by its centroid, the mean of its three corners.
                var c = (hair.Positions[hair.Indices[t]] + hair.Positions[hair.Indices[t + 1]] + hair.Positions[hair.Indices[t + 2]]) / 3f;
                Assert.False(FaceZone.Covers(c), $"{style}: a far hair triangle at {c} lies on the face");
            }
        }
    }
}
