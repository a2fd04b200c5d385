/*
 * Checks the mouth, brow and blink values that FaceCues and Blinks work out from a song, a dance
 * and a seed. Most tests build a tiny score in code, turn it into cues with FaceCues.From, and
 * read the curves at chosen beats; one runs over the whole dance catalogue through FaceCues.For.
 * Mouth and brow times are in beats, while blink times are in seconds.
 */
using Quorvel.App.Content;
using Quorvel.App.Content.Dances;
using Quorvel.App.Stage;
using Quorvel.Synth;

namespace Quorvel.App.Tests.Stage;

public sealed class FaceCuesTests
{
    /// <summary>Two bars of 4/4: a flute, marked as sung, plays beats 0–1 and 2–3 (equal notes) and rests between; drums and a bass play all through.</summary>
    private static Song Score()
    {
        // 120 beats a minute, 4 beats a bar, 2 bars: the loop is 8 beats long, so beat 8.5 must
        // read the same as beat 0.5.
        var song = new Song("test", "test", 120, 4, 2);
        song.Add("flute", Patches.Flute).Sings().Add(0, 1, 72, 0.8f).Add(2, 1, 72, 0.8f).Add(4, 1, 74, 0.8f).Add(6, 1, 76, 0.8f);
        song.Add("kick", new DrumInstrument(DrumKind.Kick)).Hits(0, 2, "X...X...X...X...");
        song.Add("bass", Patches.UprightBass).Notes(0, 2, "a2:4 a2:4 a2:4 a2:4 | a2:4 a2:4 a2:4 a2:4");
        return song;
    }

    [Fact]
    public void The_mouth_opens_on_sung_notes_stays_shut_on_rests_and_opens_wider_on_the_dances_accents()
    {
        // With no dance there are no accents, which makes this the baseline for the danced cues
        // below.
        var plain = FaceCues.From(Score(), null);
        Assert.InRange(plain.MouthAt(0.5), 0.4f, FaceCues.SungOpen * 1.1f);
        Assert.InRange(plain.MouthAt(2.5), 0.4f, FaceCues.SungOpen * 1.1f);
        Assert.Equal(0f, plain.MouthAt(1.5));
        Assert.Equal(0f, plain.MouthAt(3.5));
        // Shut again by the end of the note (the gate), opening from shut at its start.
        Assert.True(plain.MouthAt(0.0) < 0.05f);
        Assert.True(plain.MouthAt(0.98) < 0.1f);
        // The loop repeats.
        Assert.Equal(plain.MouthAt(0.5), plain.MouthAt(8.5), 3);

        var still = new Pose();
        // The keys last 2, 2 and 4 beats and share one pose, so the hit at beat 2 is the one thing
        // that can change the face. It lands on the flute's second note; the first note must come
        // out as in the plain cues.
        var dance = new Choreography("test").Key(still, 2).Key(still, 2, hit: 1).Key(still, 4);
        var danced = FaceCues.From(Score(), dance);
        Assert.True(danced.MouthAt(2.5) > plain.MouthAt(2.5) * 1.3f, "an accent opens wider");
        Assert.Equal(plain.MouthAt(0.5), danced.MouthAt(0.5), 3);
        Assert.InRange(danced.MouthAt(2.5), 0f, 1f);
        Assert.True(danced.BrowsAt(2.1) > danced.BrowsAt(1.1) + 0.3f, "the brows lift on the accent");
        Assert.True(danced.BrowsAt(0.05) > 0.1f, "and a little on the bar's first beat");
    }

    [Fact]
    public void Only_the_parts_the_score_marks_as_sung_move_the_mouth()
    {
        var song = new Song("test", "test", 120, 4, 1);
        // A lead high enough to pass for a tune, but not marked: the mouth stays shut.
        song.Add("lead", Patches.SquareLead).Notes(0, 1, "c5:4 d5:4 e5:4 f5:4");
        // A drum part keeps the mouth shut even when it is marked as sung.
        song.Add("kick", new DrumInstrument(DrumKind.Kick)).Sings().Hits(0, 1, "X.X.X.X.X.X.X.X.");
        var cues = FaceCues.From(song, null);
        for (double b = 0; b < 4; b += 0.1) Assert.Equal(0f, cues.MouthAt(b));

        // Half a bar of rest, then a note from beat 2. The cues are built again because the song
        // has gained a part.
        song.Add("voice", Patches.Flute).Sings().Notes(0, 1, "-:8 g5:8");
        cues = FaceCues.From(song, null);
        Assert.Equal(0f, cues.MouthAt(0.5));
        Assert.True(cues.MouthAt(2.5) > 0.4f);
    }

    [Fact]
    public void Every_dance_sings_part_of_the_time_and_rests_part_of_the_time()
    {
        foreach (var dance in DanceCatalog.All)
        {
            var cues = FaceCues.For(dance);
            int open = 0, n = 0;
            // Four samples a beat; n counts them, so open / n is the share of the loop spent
            // singing.
            for (double b = 0; b < cues.LoopBeats; b += 0.25, n++)
                if (cues.MouthAt(b) > 0.2f) open++;
            Assert.InRange(open / (double)n, 0.1, 0.9);
        }
    }

    [Fact]
    public void Blinks_come_every_two_to_five_seconds_for_120_to_180_ms_the_same_for_the_same_seed()
    {
        var a = new Blinks(Blinks.SeedFor(3, 1, "chico1"));
        var list = a.Until(120).ToArray();
        // Gaps of 2 to 5 s over 120 s give 24 to 60 blinks, with one more or less allowed at the
        // ends.
        Assert.InRange(list.Length, 120 / 5 - 1, 120 / 2 + 1);
        for (int i = 0; i < list.Length; i++)
        {
            Assert.InRange(list[i].Length, Blinks.MinLength, Blinks.MaxLength);
            if (i > 0) Assert.InRange(list[i].Start - list[i - 1].Start, Blinks.MinGap, Blinks.MaxGap);
        }
        var (start, length) = list[3];
        Assert.Equal(0f, a.ClosedAt(start - 0.01));
        Assert.True(a.ClosedAt(start + length * 0.4) > 0.95f);
        Assert.Equal(0f, a.ClosedAt(start + length + 0.01));

        // The same dancer of the same dance, asked in another order (the HD export's fixed steps), blinks the same.
        var b = new Blinks(Blinks.SeedFor(3, 1, "chico1"));
        for (double t = 0; t < 60; t += 1 / 30.0) Assert.Equal(a.ClosedAt(t), b.ClosedAt(t));
        // The first instance has already run to 120 s, so its list is cut at 60 s to match the
        // second.
        Assert.Equal(list.Where(x => x.Start <= 60), b.Until(60).ToArray());
        Assert.NotEqual(list.Take(5), new Blinks(Blinks.SeedFor(3, 2, "chico2")).Until(60).Take(5));
    }
}
