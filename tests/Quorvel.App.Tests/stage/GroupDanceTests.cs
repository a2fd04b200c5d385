/*
 * Checks groups of three, four and five dancers at two levels. One test loads each dance as a real
 * scene, with the group set up through the store, and looks at the rigs that come out. The others
 * call GroupDance directly, for the camera plan and for the beat each dancer is on, with no scene
 * at all.
 */
using System.Numerics;
using Quorvel.App.Cast;
using Quorvel.App.Content;
using Quorvel.App.Content.Dances;
using Quorvel.App.Content.Figures;
using Quorvel.App.Names;
using Quorvel.App.Stage;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Tests.Stage;

/// <summary>Every dance with a group of three, four or five: the figures, their faces, their places and their dance.</summary>
public sealed class GroupDanceTests
{
    /// <summary>
    /// One row for each pairing of a dance with a size. GroupReachTests builds its own cases from
    /// these rows too.
    /// </summary>
    public static TheoryData<int, int> DancesAndSizes()
    {
        var data = new TheoryData<int, int>();
        for (int dance = 1; dance <= DanceCatalog.Count; dance++)
            foreach (int size in new[] { 3, 4, 5 }) data.Add(dance, size);
        return data;
    }

    [Theory]
    [MemberData(nameof(DancesAndSizes))]
    public void Every_dance_builds_the_group_with_each_dancer_of_its_kind_wearing_its_own_holder(int dance, int size)
    {
        using var h = new StageHost();
        h.Store.SetInt(StoredKeys.NumCharacters, 2);
        h.Store.SetInt(StoredKeys.GroupDancers, size);
        int[] kinds = [2, 1, 2, 1, 2];
        // All five slots get a kind whatever the size, so a group of three also shows that the
        // spare slots add no one. Kind 1 is a boy and 2 a girl.
        for (int n = 1; n <= 5; n++) h.Store.SetInt(FaceSlots.KindKey(n), kinds[n - 1]);
        h.Store.SetInt(StoredKeys.Baile, dance);
        h.Load(DanceCatalog.Scene(dance));
        h.Host.Step();

        var rigs = h.Game.AllActive<FigureRig>().ToList();
        Assert.Equal(size, rigs.Count);
        var spots = rigs.Select(r => r.Object.GetComponent<GroupSpot>()).ToList();
        Assert.All(spots, Assert.NotNull);
        // Sorted, the numbers must be exactly 1 to size, which rules out both a gap and a repeat.
        Assert.Equal(Enumerable.Range(1, size), spots.Select(s => s!.Dancer).Order());
        foreach (var rig in rigs)
        {
            int n = rig.Object.GetComponent<GroupSpot>()!.Dancer;
            Assert.Equal(kinds[n - 1] == 1 ? FigureKind.Boy : FigureKind.Girl, rig.Kind);
            Assert.Equal(FaceSlots.HeadTag(n), rig.Head.Tag);
            // The very same material object, so a face belongs to its slot and not to a
            // look-alike.
            Assert.Same(FaceSlots.Face(n), rig.Head.GetComponent<MeshRenderer>()!.Material);
        }
        // No two dancers stand in the same place.
        var places = rigs.Select(r => r.Object.Transform.Position).ToList();
        for (int a = 0; a < places.Count; a++)
            for (int b = a + 1; b < places.Count; b++)
                Assert.True(Vector3.Distance(places[a], places[b]) > 0.6f, $"dancers {a} and {b} stand apart");
    }

    [Fact]
    public void The_camera_plan_visits_every_dancer_in_a_close_up_and_keeps_the_wide_shots_on_the_group()
    {
        foreach (var info in DanceCatalog.All)
            foreach (int size in new[] { 3, 4, 5 })
            {
                double ending = DanceRig.EndingBeat(info.RecordingStop, info.Tempo);
                // The plan is asked for in whole bars, rounded up: an ending at beat 62 is 15.5
                // bars and gives 16.
                var plan = GroupDance.CameraPlan(info.CameraMoves, size, (int)Math.Ceiling(ending / 4));
                // Close-ups that start at or after the ending do not count as visits.
                var visited = plan.Where(m => m.Bar * 4 < ending && m.Shot == ShotKind.Faces).Select(m => m.Dancer).ToHashSet();
                Assert.True(visited.SetEquals(Enumerable.Range(1, size)), $"dance {info.Number} × {size}: close-ups on {string.Join(",", visited)}");
                // Dancer 0 means the shot follows no single dancer.
                Assert.All(plan.Where(m => m.Shot != ShotKind.Faces), m => Assert.Equal(0, m.Dancer));
                Assert.Equal(plan.Select(m => m.Bar).Order(), plan.Select(m => m.Bar));
            }
    }

    [Fact]
    public void The_variations_differ_between_dancers_and_all_meet_on_the_final_pose()
    {
        var info = DanceCatalog.For(1);
        var dance = info.Choreography();
        double ending = 40;
        // A canon section: each dancer a beat behind its neighbour on the left.
        double canon = GroupDance.SectionBeats * 1 + GroupDance.ChangeBeats + 1;
        // Sampled one beat after the second section's change is over; five different beats mean no
        // two dancers are in step.
        var beats = Enumerable.Range(1, 5).Select(n => GroupDance.BeatFor(dance, 5, n, canon, ending)).ToArray();
        Assert.Equal(5, beats.Distinct().Count());
        // From the ending on, every dancer holds the same key.
        double pose = GroupDance.PoseBeat(dance, ending);
        // Half a beat and three beats after the pose begins must give the same beat, so the dance
        // is frozen there and not merely in step.
        foreach (double b in new[] { pose + 0.5, pose + 3 })
            Assert.All(Enumerable.Range(1, 5), n => Assert.Equal(pose, GroupDance.BeatFor(dance, 5, n, b, ending), 6));
        Assert.True(GroupDance.Mirrored(5, 3) && GroupDance.Mirrored(5, 5) && !GroupDance.Mirrored(5, 1) && !GroupDance.Mirrored(5, 2));
    }
}
