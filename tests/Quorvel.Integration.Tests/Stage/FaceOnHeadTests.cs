/*
 * Opens a two-dancer scene with a marker texture as both faces, lets it run for a moment and reads
 * the pixels of the finished frame. Corner-coloured pixels may appear nowhere on screen, while the
 * area round each head's projected face centre must be mostly face-coloured.
 */
using System.Numerics;
using Quorvel.App.Content.Figures;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.Rendering;
using Quorvel.Integration.Tests.Window;

namespace Quorvel.Integration.Tests.Stage;

/// <summary>A dance scene drawn in the real window with a known face: the face shows on the head, the square round it never does.</summary>
[Collection(WindowCollection.Name)]
public sealed class FaceOnHeadTests(WindowFixture fx)
{
    private static readonly Color32 FaceGreen = new(40, 220, 60);

    /// <summary>
    /// Tests for a range and not an exact colour, so shading may change it somewhat; FaceGreen (40,
    /// 220, 60) passes the face test by a wide margin.
    /// </summary>
    private static bool IsCorner(Color32 c) => c.R > 180 && c.B > 180 && c.G < 90;

    private static bool IsFace(Color32 c) => c.G > c.R + 60 && c.G > c.B + 60;

    [WindowFact]
    public void The_face_square_shows_its_face_on_the_head_and_none_of_its_corners_anywhere()
    {
        using var game = DanceScenes.Open(fx, dance: 7, dancers: 2, kind1: 1, kind2: 2, TestFaces.Marker(FaceGreen), TestFaces.Marker(FaceGreen));
        // Fifty fixed steps are about 0.83 s of game time, independent of the machine's speed.
        for (int i = 0; i < 50; i++) game.Step(1f / 60f);

        EndOfFrameProbe.Run(game, g =>
        {
            var screen = Pixels.Screen(g);
            int corners = screen.Count(IsCorner);
            Assert.True(corners == 0, $"{corners} pixels of the square's corners are on screen");

            var cam = g.MainCamera!;
            foreach (var head in g.FindObjectsWithTag("Prota1").Concat(g.FindObjectsWithTag("Prota2")))
            {
                // The face centre on the front of the head, taken from head space to the world, so
                // it follows the dancer's pose.
                var front = head.Transform.TransformPoint(Proportions.HeadCenter + new Vector3(0, Proportions.FaceCenterY, Proportions.HeadRadii.Z));
                var at = cam.WorldToScreenPoint(front);
                int face = 0, total = 0;
                for (int dy = -6; dy <= 6; dy += 2)
                    for (int dx = -6; dx <= 6; dx += 2)
                    {
                        int x = (int)at.X + dx, y = (int)at.Y + dy;
                        // Samples off the screen are left out of the total as well; the total > 0
                        // below then fails a head that is wholly out of view.
                        if (x < 0 || y < 0 || x >= g.ScreenWidth || y >= g.ScreenHeight) continue;
                        total++;
                        if (IsFace(Pixels.At(g, screen, x, y))) face++;
                    }
                // At least 80 % must match, in whole numbers: of the full 7 by 7 grid of 49
                // samples, 40 are enough (400 >= 392) and 39 are not.
                Assert.True(total > 0 && face * 10 >= total * 8, $"{head.Parent?.Parent?.Parent?.Parent?.Name}: {face} of {total} pixels round the face centre show the face");
            }
        });
    }
}
