/*
 * Holds the ten dances to their music, the recording's length and the floor. Some tests sample a
 * choreography directly by beat, where seconds times tempo / 60 gives the beat; the floor test
 * applies the sampled poses to figures it builds itself; the pair and clock tests run a loaded
 * scene. LongestHeldArms does the search behind the test for held poses. A Pose is a buffer that
 * Sample fills and the DanceAnimator steps then alter in place, so their order matters.
 */
using System.Numerics;
using Quorvel.App.Cast;
using Quorvel.App.Content;
using Quorvel.App.Content.Dances;
using Quorvel.App.Content.Figures;
using Quorvel.App.Content.Music;
using Quorvel.App.Content.Stages;
using Quorvel.App.Music;
using Quorvel.App.Names;

namespace Quorvel.App.Tests.Stage;

/// <summary>The ten dances against their tracks and the floor.</summary>
public sealed class DanceTests
{
    public static TheoryData<int> Dances => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    [Theory]
    [MemberData(nameof(Dances))]
    public void A_dance_lasts_one_loop_of_its_track_with_its_keys_on_the_half_beat_and_covers_the_recording(int dance)
    {
        var c = DanceCatalog.For(dance).Choreography();
        var track = MusicLibrary.Tracks[dance];
        Assert.Equal(track.Beats, c.LoopBeats, 6);
        // Doubling the beat must leave a whole number: 1.5 gives 3 and passes, 1.25 gives 2.5 and
        // leaves 0.5.
        foreach (var (beat, _) in c.Keys) Assert.Equal(0, beat * 2 % 1, 6);
        // The longest recording is 34 s; the dance does not repeat itself within it more than the music does.
        Assert.True(track.DurationSeconds >= 34, $"{track.Name} loops after {track.DurationSeconds} s");
        Assert.True(c.KeyCount >= track.Beats / 2, "a pose at least every other beat");
    }

    /// <summary>The joints whose stillness reads as a held pose: both arms.</summary>
    private static readonly Joint[] ArmJoints =
        [Joint.UpperArmL, Joint.ForearmL, Joint.HandL, Joint.UpperArmR, Joint.ForearmR, Joint.HandR];

    /// <summary>The longest stretch, in seconds, over which no arm joint moves through more than <paramref name="degrees"/>.</summary>
    public static (double Seconds, double At) LongestHeldArms(int dance, float degrees = 12, double step = 0.05)
    {
        var info = DanceCatalog.For(dance);
        var c = info.Choreography();
        // At 120 beats a minute a beat lasts 0.5 s, so a loop of 64 beats would be scanned over 32
        // s.
        double secondsPerBeat = 60 / info.Tempo, loopSeconds = c.LoopBeats * secondsPerBeat;
        var poses = new List<Vector3[]>();
        var pose = new Pose();
        for (double t = 0; t < loopSeconds; t += step)
        {
            c.Sample(t / secondsPerBeat, pose);
            // The same Pose is refilled on each pass, so the arm angles are copied out into an
            // array of their own.
            poses.Add(ArmJoints.Select(j => pose[j]).ToArray());
        }
        double longest = 0, at = 0;
        // Tries each sample as the start of a still stretch and extends it until some arm joint's
        // range grows too wide.
        for (int a = 0; a < poses.Count; a++)
        {
            // Two separate copies, because the lowest and highest angles seen drift apart as the
            // stretch grows.
            Vector3[] lo = (Vector3[])poses[a].Clone(), hi = (Vector3[])poses[a].Clone();
            int b = a + 1;
            for (; b < poses.Count; b++)
            {
                bool still = true;
                for (int j = 0; j < ArmJoints.Length && still; j++)
                {
                    // The range is taken over the whole stretch and not from one sample to the
                    // next, so slow drift counts as movement: angles of 0, 5, 10 and 15 on one
                    // axis break a limit of 12 at the fourth sample.
                    var (l, u) = (Vector3.Min(lo[j], poses[b][j]), Vector3.Max(hi[j], poses[b][j]));
                    var range = u - l;
                    still = range.X <= degrees && range.Y <= degrees && range.Z <= degrees;
                    (lo[j], hi[j]) = (l, u);
                }
                if (!still) break;
            }
            // b is the first sample outside the stretch, or the end of the list. From a = 10 to b
            // = 70 at a step of 0.05 that is 3 s, starting at 0.5 s. Of equally long stretches the
            // earliest is kept.
            if ((b - a) * step > longest) (longest, at) = ((b - a) * step, a * step);
        }
        return (longest, at);
    }

    [Theory]
    [MemberData(nameof(Dances))]
    public void The_video_starts_on_the_dancer_standing_easy_and_ends_on_a_pose_held_through_its_fade(int dance)
    {
        var info = DanceCatalog.For(dance);
        var c = info.Choreography();
        double end = info.RecordingStop;
        // Builds the pose shown at a moment of the video: the dance's own pose first, then the
        // lead-in and the finish laid over it. Without those two it would be the bare
        // choreography, which need neither start standing nor end still.
        Pose At(double seconds)
        {
            var p = new Pose();
            c.Sample(seconds * info.Tempo / 60, p);
            DanceAnimator.LeadIn(p, seconds);
            DanceAnimator.Finish(p, seconds, end);
            return p;
        }
        // The largest difference of any one joint, so a single moving joint is enough to tell two
        // poses apart.
        static float Apart(Pose a, Pose b) => a.Angles.ToArray().Zip(b.Angles.ToArray()).Max(x => Vector3.Distance(x.First, x.Second));
        Assert.True(Apart(At(0), Moves.Stand()) < 0.01f);
        // Through the last 0.8 s (the picture's and the sound's fade included) the pose does not change.
        var final = At(end - 0.8);
        // The last sample is the stop time itself, so the hold is checked up to and including the
        // end.
        foreach (var t in new[] { end - 0.5, end - 0.2, end })
            Assert.True(Apart(At(t), final) < 0.01f, $"the pose moves at {t:0.00} s");
        // Afterwards the dance goes on.
        Assert.True(Apart(At(end + 1.5), final) > 5);
    }

    [Theory]
    // seconds from the first frame, seconds before the end → the picture's brightness
    [InlineData(0, 10, 0)]
    [InlineData(0.15, 10, 0.5)]
    [InlineData(0.3, 10, 1)]
    [InlineData(5, 0.25, 0.25)] // the sound's curve: half way through the fade, a quarter
    [InlineData(5, 0, 0)]
    public void The_picture_fades_in_over_0_3_s_and_out_with_the_sound(double fromStart, double beforeEnd, float gain)
    {
        // Times are in nanoseconds. The origin is not zero, so the gain has to come from the time
        // since it; 0.15 s in gives 1,150,000,000. Rows with 10 s left test the fade-in alone, and
        // rows 5 s in test the fade-out alone.
        long origin = 1_000_000_000, at = origin + (long)(fromStart * 1e9);
        Assert.Equal(gain, Quorvel.App.Recording.ReplayCameraInput.PictureGain(at, origin, at + (long)(beforeEnd * 1e9)), 3);
    }

    [Theory]
    [MemberData(nameof(Dances))]
    public void No_pose_is_held_longer_than_three_seconds(int dance)
    {
        var (held, at) = LongestHeldArms(dance);
        Assert.True(held <= 3, $"dance {dance} holds its arms still for {held:0.0} s from {at:0.0} s");
    }

    [Theory]
    [MemberData(nameof(Dances))]
    public void Through_the_whole_dance_a_foot_stays_on_the_floor_nothing_goes_under_it_and_the_face_stays_in_view(int dance)
    {
        using var h = new StageHost();
        var stage = DanceCatalog.For(dance).MakeStage();
        foreach (var (kind, costume) in new[] { (FigureKind.Boy, stage.Boy), (FigureKind.Girl, stage.Girl) })
        {
            var rig = FigureBuilder.Build(h.Game, "dancer", kind, costume, FaceSkinTone.Default, FaceHolders.CreateFaceMaterial(), "Prota1");
            var c = DanceCatalog.For(dance).Choreography();
            var pose = new Pose();
            // Steps of an eighth of a beat put three samples between keys half a beat apart, so
            // the blended poses are checked as well as the keyed ones.
            for (double beat = 0; beat < c.LoopBeats; beat += 0.125)
            {
                c.Sample(beat, pose);
                DanceAnimator.Apply(rig, pose);
                float sole = DanceAnimator.LowestSole(rig);
                // The lowest sole must sit at the pose's lift, to within a millimetre: on the
                // floor at lift 0, and at 0.1 m when the pose jumps that high.
                Assert.InRange(sole - pose.Lift, -1e-3f, 1e-3f);
                Assert.InRange(pose.Lift, 0f, 0.3f);
                foreach (var j in new[] { Joint.HandL, Joint.HandR, Joint.LowerLegL, Joint.LowerLegR, Joint.Head, Joint.Hips })
                {
                    // Measured in the figure's own space, so the height counts from its origin
                    // wherever it stands.
                    float y = rig.Object.Transform.InverseTransformPoint(rig[j].Transform.Position).Y;
                    Assert.True(y > 0.02f, $"dance {dance}, {kind}: {j} at {y:F3} m on beat {beat}");
                }
                // The audience looks along −z at the dancers, who face +z.
                var face = Vector3.Transform(Vector3.UnitZ, rig.Head.Transform.Rotation);
                // The z part of a unit vector is the cosine of its angle to +z, so 0.8 allows the
                // head to turn or tilt about 37 degrees.
                Assert.True(face.Z > 0.8f, $"dance {dance}, {kind}: the face turns away ({face}) on beat {beat}");
            }
            // Removed at once, so the boy is gone before the girl is built in the same game.
            h.Game.DestroyImmediate(rig.Object);
        }
    }

    [Fact]
    public void The_two_dancers_of_a_pair_strike_the_same_pose_at_the_same_moment()
    {
        using var h = new StageHost();
        h.Store.SetInt(StoredKeys.NumCharacters, 2);
        h.Store.SetInt(StoredKeys.Personaje1, 1);
        h.Store.SetInt(StoredKeys.Personaje2, 2);
        h.Store.SetInt(StoredKeys.Baile, 4);
        h.Load(DanceCatalog.Scene(4));
        h.Host.Run(3.3);

        var a = h.Game.Find("chico1")!.GetComponent<DanceAnimator>()!.Current;
        var b = h.Game.Find("chica2")!.GetComponent<DanceAnimator>()!.Current;
        Assert.Equal(a.Angles.ToArray(), b.Angles.ToArray());
        // Rules out two figures that agree just because neither has left the default pose.
        Assert.NotEqual(new Pose().Angles.ToArray(), a.Angles.ToArray());
        var x1 = h.Game.Find("chico1")!.Transform.Position.X;
        var x2 = h.Game.Find("chica2")!.Transform.Position.X;
        // Their x positions must cancel out, which puts the pair evenly on either side of the
        // centre.
        Assert.True(x1 < 0 && x2 > 0 && MathF.Abs(x1 + x2) < 1e-4f, "side by side, character 1 on the left");
    }

    [Fact]
    public void The_dance_clock_reads_the_playing_track_so_steps_stay_on_the_music()
    {
        using var h = new StageHost();
        h.Store.SetInt(StoredKeys.Baile, 7);
        h.Load(DanceCatalog.Scene(7));
        var clock = h.Game.FindFirst<DanceClock>()!;
        var track = MusicManager.Instance!.actual!;
        h.Host.Run(2);
        // After two seconds the clock must agree with the track to three decimals; a clock that
        // ran by itself could drift and take the steps off the music.
        Assert.Equal(track.Time, clock.Seconds, 3);
        // Beats are the track's seconds times Bpm / 60: 2 s at 120 would be beat 4.
        Assert.Equal(track.Time * MusicLibrary.Tracks[7].Bpm / 60, clock.Beats, 3);
    }
}
