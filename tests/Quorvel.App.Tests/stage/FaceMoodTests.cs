using Quorvel.App.Content;
using Quorvel.App.Content.Dances;
using Quorvel.App.Stage;
using Quorvel.Synth;

namespace Quorvel.App.Tests.Stage;

public sealed class FaceMoodTests
{
    /// <summary>Where each dance's big moves start a surprise (beats into its loop), for the dances whose mood has one.</summary>
    public static TheoryData<int, double[]> Dances => new()
    {
        { 1, [] },
        { 2, [] },
        { 3, [16, 60] },              // samba: the arms thrown up
        { 4, [0, 48] },               // bhangra: the shoulders' arms-up, then the hop kicks
        { 5, [2, 35, 66] },           // para para: each run of arms-up figures
        { 6, [] },
        { 7, [32] },                  // schuhplattler: the hop-claps
        { 8, [] },
        { 9, [17, 22, 27, 81, 86, 91] }, // prisyadka: each high jump
        { 10, [34] },                 // gumboot: the arms thrown up
    };

    [Theory]
    [MemberData(nameof(Dances))]
    public void Each_dances_mood_smiles_through_it_and_surprises_on_its_big_moves(int number, double[] surprises)
    {
        var dance = DanceCatalog.For(number);
        var cues = FaceCues.For(dance);
        Assert.Equal(dance.Mood.Surprise, surprises.Length > 0);
        Assert.Equal(surprises, dance.Mood.Surprise ? FaceCues.BigMoves(dance.Choreography()) : []);

        foreach (double beat in surprises)
        {
            Assert.True(cues.SurpriseAt(beat + 0.3) > 0.95f, $"surprised at beat {beat}");
            Assert.True(cues.SmileAt(beat + 0.3) < 0.05f, "the smile gives way to it");
            var face = FacePerformer.Compose(cues, beat + 0.3, 0, 0, null, dance.Mood.Ending);
            Assert.True(face.Brows > 0.95f && face.Open >= FacePerformer.SurpriseOpen - 0.01f, "brows up and the mouth an O");
        }
        // Between surprises the mood's own smile, whatever the mouth sings.
        int calm = 0;
        for (double b = 0; b < cues.LoopBeats; b += 0.5)
        {
            if (cues.SurpriseAt(b) > 0) continue;
            Assert.Equal(dance.Mood.Smile, cues.SmileAt(b), 3);
            calm++;
        }
        Assert.True(calm > cues.LoopBeats, "most of the dance is calm");
        if (surprises.Length == 0)
            for (double b = 0; b < cues.LoopBeats; b += 0.1) Assert.Equal(0f, cues.SurpriseAt(b));
    }

    [Theory]
    [MemberData(nameof(Dances))]
    public void The_closing_close_up_ends_on_the_rows_wink_or_smile_and_holds_it_to_the_videos_end(int number, double[] _)
    {
        var dance = DanceCatalog.For(number);
        var cues = FaceCues.For(dance);
        double start = dance.RecordingStop - DanceRig.WinkBeforeStop;
        FaceShape At(double seconds, float blink = 0) =>
            FacePerformer.Compose(cues, seconds * dance.Tempo / 60, seconds, blink, start, dance.Mood.Ending);

        // From just after it comes in to just past the video's last frame, whatever the song or a blink does.
        for (double t = start + FacePerformer.EndingIn; t <= dance.RecordingStop + 0.25; t += 1 / 30.0)
        {
            var face = At(t, blink: (float)(t % 1));
            if (dance.Mood.Ending == FaceEnding.Wink)
            {
                Assert.True(face.LidL > 0.99f && face.LidR < 0.01f, $"one eye shut, the other open at {t:0.00} s");
                Assert.True(face.Smile >= 0.69f);
            }
            else
            {
                Assert.True(face.Smile > 0.99f && face.LidL < 0.01f && face.LidR < 0.01f, $"the broadest smile, eyes open at {t:0.00} s");
            }
            Assert.True(face.Open < 0.3f && face.Surprise < 0.01f);
        }
        // Before it, and once the held pose is over, the dance's own face.
        var before = At(start - 0.5);
        Assert.Equal(cues.SmileAt((start - 0.5) * dance.Tempo / 60), before.Smile, 3);
        var after = At(start + FacePerformer.EndingHold + FacePerformer.EndingOut + 0.1);
        Assert.Equal(0f, after.LidL);
    }

    [Fact]
    public void A_run_of_big_moves_surprises_once_and_one_arm_up_is_no_big_move()
    {
        var stand = Moves.Stand();
        var jump = Moves.Stand().Hop(0.1f);
        var armsUp = Moves.ArmsUp(Moves.Stand());
        var oneArm = Moves.Stand().Arm(Side.Left, 170);
        var dance = new Choreography("test")
            .Key(stand, 2).Key(jump, 2).Key(stand, 2).Key(jump, 2) // jumps at 2 and 6: one run
            .Key(stand, 8)
            .Key(armsUp, 4)                                       // at 16: a new run
            .Key(oneArm, 4).Key(stand, 8);                        // at 20, 1 arm: nothing
        Assert.Equal([2.0, 16.0], FaceCues.BigMoves(dance));

        var song = new Song("test", "test", 120, 4, 8);
        var cues = FaceCues.From(song, dance, new FaceMood(0.5f, Surprise: true, FaceEnding.Smile));
        Assert.True(cues.SurpriseAt(2.2) > 0.95f && cues.SurpriseAt(16.2) > 0.95f);
        Assert.Equal(0f, cues.SurpriseAt(10));
        // The surprise rises a little before the move lands, and has gone by three beats after.
        Assert.InRange(cues.SurpriseAt(1.8), 0.1f, 0.9f);
        Assert.Equal(0f, cues.SurpriseAt(19.5));
        Assert.Equal(0.5f, cues.SmileAt(10), 3);

        var calm = FaceCues.From(song, dance, new FaceMood(0.5f, Surprise: false, FaceEnding.Smile));
        Assert.Equal(0f, calm.SurpriseAt(2.2));
    }
}
