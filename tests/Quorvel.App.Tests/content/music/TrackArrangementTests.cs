/*
 * Composes each score again and renders chosen parts or single notes of it, which the finished
 * samples in the fixture cannot show. RoleOf sorts parts into roles by instrument, simultaneous
 * notes and pitch, not by their names. The role test then renders each role alone and holds its
 * loudness and its count of sounding bars against the full mix. The silence test needs only the
 * fixture's samples, and the note test renders voices one by one without the mixer.
 */
using Quorvel.App.Content.Music;
using Quorvel.Synth;
using Quorvel.Synth.Tests;

namespace Quorvel.App.Tests.Content.Music;

/// <summary>Listening by numbers: every track has drums, bass, chords and a lead that can be heard,
/// no section falls silent, and no note is cut off while it still sounds.</summary>
[Collection(RenderedTracksCollection.Name)]
public sealed class TrackArrangementTests(RenderedTracks tracks)
{
    private enum Role { Drums, Bass, Chords, Lead, Other }

    public static TheoryData<int> AllTracks => new(Enumerable.Range(0, MusicLibrary.TrackCount));

    [Theory]
    [MemberData(nameof(AllTracks))]
    public void Drums_bass_chords_and_lead_are_all_heard(int track)
    {
        var song = MusicLibrary.Compose(track);
        var info = tracks.Info(track);
        var (mixL, mixR) = SongRenderer.RenderMix(song);
        double mix = Loudness.IntegratedLufs(Interleave(mixL, mixR), loop: true);
        // Groups part indices, not parts, because RenderMix takes the set of indices to play. A
        // role may hold several parts, which are then judged together.
        var roles = Enumerable.Range(0, song.Parts.Count).GroupBy(p => RoleOf(song.Parts[p])).ToDictionary(g => g.Key, g => g.ToHashSet());
        foreach (var role in new[] { Role.Drums, Role.Bass, Role.Chords, Role.Lead })
        {
            Assert.True(roles.ContainsKey(role), $"track {track} has no {role} part");
        }

        // The loop above has proved that each key exists, and the dictionary is only read from
        // here on. Parallel results may arrive in any order, so each carries its role.
        var results = new[] { Role.Drums, Role.Bass, Role.Chords, Role.Lead }.AsParallel().Select(role =>
        {
            var (l, r) = SongRenderer.RenderMix(song, roles[role]);
            var x = Interleave(l, r);
            return (role, lufs: Loudness.IntegratedLufs(x, loop: true), bars: SoundingBars(x, info, mix));
        }).ToArray();

        // Each role carries weight, and the drums leave room: alone they are clearly quieter than
        // the whole band (a mix where they are nearly all of it buries the tune).
        foreach (var (role, lufs, bars) in results)
        {
            // Drums have a band, not just a floor: with the mix at -16 LUFS they must lie between
            // -28 and -17.5.
            if (role == Role.Drums)
            {
                Assert.True(lufs <= mix - 1.5, $"track {track}: drums alone at {lufs - mix:F1} LU against the mix");
            }

            Assert.True(lufs >= mix - 12, $"track {track}: {role} at {lufs - mix:F1} LU against the mix");
            // Drums and bass must sound in every bar, chords and lead in a third of them, rounded
            // up: 16 bars need (16 + 2) / 3 = 6.
            int needed = role is Role.Drums or Role.Bass ? info.Bars : (info.Bars + 2) / 3;
            Assert.True(bars >= needed, $"track {track}: {role} sounds in {bars} of {info.Bars} bars");
        }
    }

    [Theory]
    [MemberData(nameof(AllTracks))]
    public void No_second_of_the_track_falls_silent(int track)
    {
        var x = tracks.Samples(track);
        double overall = Signal.Db(Signal.Rms(x));
        var levels = Signal.WindowLevels(x, 1.0, 0.25);
        double quietest = levels.Min();
        // The limit follows the track's own level: with -18 dBFS overall, a window at -30 still
        // passes.
        Assert.True(quietest >= overall - 12, $"track {track}: a second at {quietest:F1} dBFS in a track at {overall:F1}");
    }

    /// <summary>Every voice of every score starts from silence and has died away (to -40 dB of its
    /// own peak) before the short closing fade: a note cut while still sounding clicks.</summary>
    [Theory]
    [MemberData(nameof(AllTracks))]
    public void Every_note_starts_from_silence_and_rings_out_before_its_voice_ends(int track)
    {
        var song = MusicLibrary.Compose(track);
        // Parts are checked in parallel, so failures go into a thread-safe bag and are asserted
        // together after the loop.
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.ForEach(song.Parts, part =>
        {
            // Repeated patterns would render the same voice many times; one event stands for all
            // that share pitch, gated length to two decimals, and glide.
            foreach (var e in part.Events.DistinctBy(e => (e.Midi, Math.Round(e.Length * part.Gate * e.GateScale, 2), e.GlideSemis)))
            {
                // Lengths are in beats, so the duration is the difference between two song
                // positions. Half a second at 48 kHz with a gate of 0.9 gives 21,600 frames, and
                // very short notes are raised to 64.
                double seconds = song.SecondsAt(e.Beat + e.Length, 0) - song.SecondsAt(e.Beat, 0);
                int gate = (int)Math.Max(64, seconds * MusicLibrary.SampleRate * part.Gate * e.GateScale);
                var voice = new VoiceRequest(e.Midi, 1f, gate, part.Pan, 12345u, e.GlideSemis, e.UpStroke);
                int length = part.Instrument.VoiceLength(voice);
                var l = new float[length];
                var r = new float[length];
                part.Instrument.Render(voice, l, r);
                float peak = Math.Max(l.Max(Math.Abs), r.Max(Math.Abs));
                // A silent voice is reported and skipped here, since the ratios below divide by
                // the peak.
                if (peak <= 0f)
                {
                    failures.Add($"{part.Name} {e.Midi}: silent voice");
                    continue;
                }

                float first = Math.Max(Math.Abs(l[0]), Math.Abs(r[0]));
                float last = Math.Max(Math.Abs(l[^1]), Math.Abs(r[^1]));
                // Looks at the 10 ms just before the closing fade, 480 frames at 48 kHz. The last
                // sample alone proves little, as the fade brings down even a note cut at full
                // level. The lower bound of 0 covers voices shorter than this window.
                int tailFrom = Math.Max(0, length - Instrument.FadeOutSamples - MusicLibrary.SampleRate / 100);
                float tail = 0f;
                for (int i = tailFrom; i < length - Instrument.FadeOutSamples; i++)
                {
                    tail = Math.Max(tail, Math.Max(Math.Abs(l[i]), Math.Abs(r[i])));
                }

                if (first > 1e-6f * peak || last > 1e-6f * peak)
                {
                    failures.Add($"{part.Name} {e.Midi}: starts at {first / peak:E1}, ends at {last / peak:E1} of its peak");
                }

                if (Signal.Db(tail / peak) > -40)
                {
                    failures.Add($"{part.Name} {e.Midi} held {gate} frames: still at {Signal.Db(tail / peak):F1} dB when its voice ends");
                }
            }
        });
        Assert.True(failures.IsEmpty, $"track {track}: " + string.Join("; ", failures.Take(5)));
    }

    /// <summary>
    /// The order of the tests matters: drums are known by their instrument and chords by
    /// simultaneous notes, and only what remains is split by pitch. A low chord part is therefore
    /// Chords, not Bass.
    /// </summary>
    private static Role RoleOf(Part part)
    {
        if (part.Instrument is DrumInstrument)
        {
            return Role.Drums;
        }

        var events = part.Events;
        if (events.Count == 0)
        {
            return Role.Other;
        }

        // Counts events that start together with a neighbour in the list, so notes of one chord
        // must be adjacent; a triad adds 3. More than half must do so: 6 of 10 makes a chord part,
        // 5 of 10 does not.
        int together = 0;
        for (int i = 0; i < events.Count; i++)
        {
            bool withPrevious = i > 0 && Math.Abs(events[i - 1].Beat - events[i].Beat) < 1e-9;
            bool withNext = i + 1 < events.Count && Math.Abs(events[i + 1].Beat - events[i].Beat) < 1e-9;
            together += withPrevious || withNext ? 1 : 0;
        }

        if (together * 2 > events.Count)
        {
            return Role.Chords;
        }

        // For an even count this takes the upper of the two middle notes: 40, 48, 55, 60 gives 55.
        // Notes 52 to 59 lie between bass and lead and become Other.
        float median = events.Select(e => e.Midi).Order().ElementAt(events.Count / 2);
        return median < 52 ? Role.Bass : median >= 60 ? Role.Lead : Role.Other;
    }

    /// <summary>Bars in which the part is no more than 30 dB under the mix's loudness.</summary>
    private static int SoundingBars(float[] x, TrackInfo info, double mixLufs)
    {
        int frames = x.Length / 2;
        int count = 0;
        for (int b = 0; b < info.Bars; b++)
        {
            // Each bound is computed from the whole length, so rounding does not add up and one
            // bar ends where the next begins: 1000 frames in 3 bars split at 333 and 666.
            int from = (int)(b * (double)frames / info.Bars);
            int to = (int)((b + 1) * (double)frames / info.Bars);
            if (Signal.Level(x, from, to - from) >= mixLufs - 30)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// Puts left at even and right at odd indices, the layout the loudness and level measurements
    /// are given. The right channel must be at least as long as the left.
    /// </summary>
    private static float[] Interleave(float[] left, float[] right)
    {
        var x = new float[2 * left.Length];
        for (int i = 0; i < left.Length; i++)
        {
            x[2 * i] = left[i];
            x[2 * i + 1] = right[i];
        }

        return x;
    }
}
