using System.Numerics;
using Quorvel.App.Content.Figures;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Tests.Content.Figures;

/// <summary>Where the photo meets the hair: the face fades out over the brow into a hair-coloured underlay, never into bare skin.</summary>
public sealed class HairlineTests
{
    /// <summary>Each vertex with how far out it lies along its ray to the face outline (0 middle, 1 outline) and that outline point's height.</summary>
    private static IEnumerable<(Vector3 P, float Out, float Up, byte A)> Rays(Mesh mesh) =>
        mesh.Positions.Select((p, i) =>
        {
            var unit = FaceZone.Unit(p);
            float angle = MathF.Atan2(unit.Y, unit.X);
            var edge = FaceOutline.Boundary(angle < 0 ? angle + MathF.Tau : angle);
            return (p, unit.Length() / edge.Length(), edge.Y, mesh.Colors[i].A);
        });

    [Fact]
    public void The_face_is_opaque_in_its_middle_and_starts_fading_further_in_over_the_brow_than_at_the_chin()
    {
        var face = Rays(FigureMeshes.Face()).ToList();
        Assert.All(face.Where(v => v.Out < 0.58f), v => Assert.Equal(255, v.A));
        Assert.All(face.Where(v => v.Out > 0.999f), v => Assert.Equal(0, v.A));
        // Three quarters of the way out the brow is already fading, the chin and cheeks not yet.
        var mid = face.Where(v => v.Out is > 0.7f and < 0.76f).ToList();
        Assert.All(mid.Where(v => v.Up > 0.9f), v => Assert.InRange(v.A, 1, 220));
        Assert.All(mid.Where(v => v.Up < 0.2f), v => Assert.Equal(255, v.A));
    }

    [Theory]
    [InlineData(HairStyle.Short, false)]
    [InlineData(HairStyle.Spiky, false)]
    [InlineData(HairStyle.Bun, false)]
    [InlineData(HairStyle.Long, true)]
    [InlineData(HairStyle.Ponytail, true)]
    [InlineData(HairStyle.Pigtails, true)]
    [InlineData(HairStyle.Braid, true)]
    public void Under_the_faces_faded_brow_lies_hair_and_none_on_the_chin_or_beside_short_hair(HairStyle style, bool framing)
    {
        var under = Rays(FigureMeshes.HairUnderlay(style)).ToList();
        var hc = Proportions.HeadCenter;
        var r = Proportions.HeadRadii;

        // Full hair where the face has faded out over the brow, and on up towards the hair itself.
        var brow = under.Where(v => v.Up > 0.9f && v.Out >= 0.95f).ToList();
        Assert.NotEmpty(brow);
        Assert.All(brow, v => Assert.Equal(255, v.A));
        // Nothing on the chin, and beside the face only for hair that comes down there.
        Assert.All(under.Where(v => v.Up < -0.3f), v => Assert.Equal(0, v.A));
        var cheek = under.Where(v => Math.Abs(v.Up) < 0.1f && v.Out >= 0.95f).ToList();
        Assert.NotEmpty(cheek);
        if (framing) Assert.All(cheek, v => Assert.True(v.A > 0, $"no hair beside the face at {v.P}"));
        else Assert.All(cheek, v => Assert.Equal(0, v.A));

        // Over the skull and under the face (which lies 4 mm out), so the face draws over it and the skin never does.
        foreach (var v in under.Where(v => v.Out <= 1f))
        {
            float skull = hc.Z + FigureMeshes.SkullDepth(v.P.X, v.P.Y - hc.Y, r);
            Assert.InRange(v.P.Z - skull, 0.0005f, 0.0039f);
        }
    }
}
