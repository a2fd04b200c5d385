namespace Quorvel.App.Content.Music;

/// <summary>Turns a <see cref="Song"/> into interleaved stereo samples. Every voice is written
/// modulo the loop length, so notes ringing past the last bar land on the first bars: played in a
/// loop, the track sounds as if it had always been playing.</summary>
internal static class SongRenderer
{
    public static float[] Render(Song song)
    {
        int n = song.FrameCount;
        var left = new float[n];
        var right = new float[n];
        var reverbSend = new float[n];
        var echoSend = new float[n];
        float[] scratchL = [];
        float[] scratchR = [];

        for (int p = 0; p < song.Parts.Count; p++)
        {
            var part = song.Parts[p];
            var events = part.Events;
            double swing = part.Swing ?? song.Swing;
            var rng = new Rng(Rng.Combine(song.Seed, (uint)p + 1000u));
            var chordIndex = ChordPositions(events);
            for (int e = 0; e < events.Count; e++)
            {
                var ev = events[e];
                double startSec = song.SecondsAt(ev.Beat, swing);
                double endSec = song.SecondsAt(ev.Beat + ev.Length, swing);
                double jitter = part.TimingJitterMs * 0.001 * rng.NextSigned();
                var (rank, size) = chordIndex[e];
                if (part.StrumMs > 0f && size > 1)
                {
                    int order = ev.UpStroke ? size - 1 - rank : rank;
                    jitter += order * part.StrumMs * 0.001;
                }

                long start = (long)Math.Round((startSec + jitter) * MusicLibrary.SampleRate);
                int gate = (int)Math.Max(64, (endSec - startSec) * MusicLibrary.SampleRate * part.Gate * ev.GateScale);
                float velocity = Math.Clamp(ev.Velocity * (1f + part.VelocityJitter * rng.NextSigned()) * (ev.UpStroke ? 0.85f : 1f), 0f, 1f);
                var voice = new VoiceRequest(ev.Midi, velocity, gate, part.Pan,
                    Rng.Combine(Rng.Combine(song.Seed, (uint)p), (uint)e), ev.GlideSemis, ev.UpStroke);

                int length = Math.Min(part.Instrument.VoiceLength(voice), n);
                if (scratchL.Length < length)
                {
                    scratchL = new float[length];
                    scratchR = new float[length];
                }

                var l = scratchL.AsSpan(0, length);
                var r = scratchR.AsSpan(0, length);
                l.Clear();
                r.Clear();
                part.Instrument.Render(voice, l, r);
                int at = (int)(((start % n) + n) % n);
                MixWrapped(left, at, l, part.Gain);
                MixWrapped(right, at, r, part.Gain);
                if (part.Reverb > 0f)
                {
                    MixWrapped(reverbSend, at, l, part.Gain * part.Reverb * 0.5f);
                    MixWrapped(reverbSend, at, r, part.Gain * part.Reverb * 0.5f);
                }

                if (part.Echo > 0f)
                {
                    MixWrapped(echoSend, at, l, part.Gain * part.Echo * 0.5f);
                    MixWrapped(echoSend, at, r, part.Gain * part.Echo * 0.5f);
                }
            }
        }

        Echo.Process(echoSend, left, right, (int)Math.Round(song.EchoBeats * 60.0 / song.Bpm * MusicLibrary.SampleRate), song.EchoFeedback);
        Reverb.Process(reverbSend, left, right, song.ReverbSeconds, song.ReverbDampingHz, song.ReverbLevel);
        return MasterBus.Finish(left, right);
    }

    /// <summary>For each event, its rank by pitch among the notes that start together, and how many those are.</summary>
    private static (int Rank, int Size)[] ChordPositions(IReadOnlyList<NoteEvent> events)
    {
        var result = new (int, int)[events.Count];
        int i = 0;
        while (i < events.Count)
        {
            int j = i + 1;
            while (j < events.Count && Math.Abs(events[j].Beat - events[i].Beat) < 1e-9)
            {
                j++;
            }

            for (int a = i; a < j; a++)
            {
                int rank = 0;
                for (int b = i; b < j; b++)
                {
                    if (events[b].Midi < events[a].Midi || (events[b].Midi == events[a].Midi && b < a))
                    {
                        rank++;
                    }
                }

                result[a] = (rank, j - i);
            }

            i = j;
        }

        return result;
    }

    private static void MixWrapped(float[] bus, int at, ReadOnlySpan<float> voice, float gain)
    {
        int n = bus.Length;
        int first = Math.Min(voice.Length, n - at);
        var head = bus.AsSpan(at, first);
        for (int i = 0; i < first; i++)
        {
            head[i] += voice[i] * gain;
        }

        for (int i = first; i < voice.Length; i++)
        {
            bus[i - first] += voice[i] * gain;
        }
    }
}
