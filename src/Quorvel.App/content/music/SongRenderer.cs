using System.Runtime.CompilerServices;

namespace Quorvel.App.Content.Music;

/// <summary>Turns a <see cref="Song"/> into interleaved stereo samples. Every voice is written
/// modulo the loop length, so notes ringing past the last bar land on the first bars: played in a
/// loop, the track sounds as if it had always been playing.</summary>
internal static class SongRenderer
{
    /// <summary>Each note picks one of a few seeded variants: the small differences of real playing,
    /// while identical voices are still rendered only once.</summary>
    private const int Variants = 3;

    private const int MaxCachedFrames = MusicLibrary.SampleRate * 3 / 2;

    /// <summary>Voices are rendered in this many time slices in parallel. The count is fixed and the
    /// slices are summed in order, so the result is bit-identical on any machine.</summary>
    private const int Slices = 8;

    private readonly record struct Placement(int Part, VoiceRequest Voice, long Start);

    public static float[] Render(Song song)
    {
        int n = song.FrameCount;
        float[] left = WorkBuffers.Rent(n);
        float[] right = WorkBuffers.Rent(n);
        try
        {
            Mix(song, null, left, right);
            return MasterBus.Finish(left, right, n);
        }
        finally
        {
            WorkBuffers.Return(left);
            WorkBuffers.Return(right);
        }
    }

    /// <summary>The mix before the master bus; with <paramref name="only"/> just those parts (and
    /// their echo and reverb) are heard, which is how the balance of a track is checked.</summary>
    internal static (float[] Left, float[] Right) RenderMix(Song song, IReadOnlySet<int>? only = null)
    {
        var left = new float[song.FrameCount];
        var right = new float[song.FrameCount];
        Mix(song, only, left, right);
        return (left, right);
    }

    /// <summary>Mixes into the first loop-length frames of <paramref name="left"/> and
    /// <paramref name="right"/>, which must be zero there.</summary>
    private static void Mix(Song song, IReadOnlySet<int>? only, float[] left, float[] right)
    {
        int n = song.FrameCount;
        var placements = Place(song);
        if (only is not null)
        {
            placements.RemoveAll(p => !only.Contains(p.Part));
        }

        // Voices heard more than once (every kick, a riff played twice) are rendered once, by
        // whichever slice needs them first, and shared by all slices.
        var uses = new Dictionary<(int, VoiceRequest), int>();
        foreach (var pl in placements)
        {
            uses[(pl.Part, pl.Voice)] = uses.GetValueOrDefault((pl.Part, pl.Voice)) + 1;
        }

        var shared = new Dictionary<(int, VoiceRequest), Lazy<float[]>>();
        foreach (var (key, count) in uses)
        {
            var (part, voice) = key;
            int length = Math.Min(song.Parts[part].Instrument.VoiceLength(voice), n);
            if (count > 1 && length <= MaxCachedFrames)
            {
                shared[key] = new Lazy<float[]>(() => RenderVoice(song.Parts[part].Instrument, voice, length), LazyThreadSafetyMode.ExecutionAndPublication);
            }
        }

        bool echo = song.Parts.Any(p => p.Echo > 0f);
        float[] reverbSend = WorkBuffers.Rent(n);
        float[]? echoSend = echo ? WorkBuffers.Rent(n) : null;
        var mix = new MixTarget(left, right, reverbSend, echoSend);

        // Each slice writes its own stretch of the mix directly (the stretches are disjoint); what
        // rings on past it is kept aside and added afterwards, always in slice order.
        var slices = new Bus[Slices];
        RenderWorkers.For(Slices, s => slices[s] = RenderSlice(song, placements, shared, mix, s, n));
        foreach (var slice in slices)
        {
            slice.AddSpill(mix, n);
        }

        if (echoSend is not null)
        {
            Echo.Process(echoSend, left, right, n, (int)Math.Round(song.EchoBeats * 60.0 / song.Bpm * MusicLibrary.SampleRate), song.EchoFeedback);
        }

        Reverb.Process(reverbSend, left, right, n, song.ReverbSeconds, song.ReverbDampingHz, song.ReverbLevel);
        WorkBuffers.Return(reverbSend);
        WorkBuffers.Return(echoSend);
        foreach (var voice in shared.Values)
        {
            if (voice.IsValueCreated)
            {
                WorkBuffers.Return(voice.Value);
            }
        }
    }

    /// <summary>Works out every voice's start, gate, velocity and seed, part by part in score order.</summary>
    private static List<Placement> Place(Song song)
    {
        var result = new List<Placement>();
        int n = song.FrameCount;
        for (int p = 0; p < song.Parts.Count; p++)
        {
            var part = song.Parts[p];
            var events = part.Events;
            double swing = part.Swing ?? song.Swing;
            var rng = new Rng(Rng.Combine(song.Seed, (uint)p + 1000u));
            var chordIndex = ChordPositions(events);
            uint partSeed = Rng.Combine(song.Seed, (uint)p);
            for (int e = 0; e < events.Count; e++)
            {
                var ev = events[e];
                double startSec = song.SecondsAt(ev.Beat, swing);
                double endSec = song.SecondsAt(ev.Beat + ev.Length, swing);
                double offset = part.TimingJitterMs * 0.001 * rng.NextSigned();
                var (rank, size) = chordIndex[e];
                if (part.StrumMs > 0f && size > 1)
                {
                    int order = ev.UpStroke ? size - 1 - rank : rank;
                    offset += order * part.StrumMs * 0.001;
                }

                long start = (long)Math.Round((startSec + offset) * MusicLibrary.SampleRate);
                int gate = (int)Math.Max(64, (endSec - startSec) * MusicLibrary.SampleRate * part.Gate * ev.GateScale);
                int variant = (int)(rng.NextUInt() % Variants);
                float spread = (variant - (Variants - 1) / 2f) / ((Variants - 1) / 2f);
                float velocity = Math.Clamp(ev.Velocity * (1f + part.VelocityJitter * spread) * (ev.UpStroke ? 0.85f : 1f), 0f, 1f);
                uint seed = Rng.Combine(Rng.Combine(partSeed, (uint)variant), (uint)BitConverter.SingleToInt32Bits(ev.Midi));
                var voice = new VoiceRequest(ev.Midi, velocity, gate, part.Pan, seed, ev.GlideSemis, ev.UpStroke);
                result.Add(new Placement(p, voice, ((start % n) + n) % n));
            }
        }

        return result;
    }

    /// <summary>One voice as left then right, each <paramref name="length"/> frames (in a pooled array).</summary>
    private static float[] RenderVoice(Instrument instrument, VoiceRequest voice, int length)
    {
        float[] buffer = WorkBuffers.Rent(2 * length);
        instrument.Render(voice, buffer.AsSpan(0, length), buffer.AsSpan(length, length));
        return buffer;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Bus RenderSlice(Song song, List<Placement> placements, Dictionary<(int, VoiceRequest), Lazy<float[]>> shared, MixTarget mix, int slice, int n)
    {
        long from = (long)n * slice / Slices;
        long to = (long)n * (slice + 1) / Slices;
        var mine = new List<int>();
        int longest = 0;
        long reach = to - from;
        for (int k = 0; k < placements.Count; k++)
        {
            var pl = placements[k];
            if (pl.Start >= from && pl.Start < to)
            {
                mine.Add(k);
                int length = Length(song, pl, n);
                longest = Math.Max(longest, length);
                reach = Math.Max(reach, pl.Start - from + length);
            }
        }

        float[] scratch = WorkBuffers.Rent(2 * longest);

        var bus = new Bus(mix, (int)from, (int)(to - from), (int)(reach - (to - from)));
        foreach (int k in mine)
        {
            var pl = placements[k];
            var part = song.Parts[pl.Part];
            int length = Length(song, pl, n);
            Span<float> l;
            Span<float> r;
            if (shared.TryGetValue((pl.Part, pl.Voice), out var cached))
            {
                var buffer = cached.Value;
                l = buffer.AsSpan(0, length);
                r = buffer.AsSpan(length, length);
            }
            else
            {
                l = scratch.AsSpan(0, length);
                r = scratch.AsSpan(length, length);
                l.Clear();
                r.Clear();
                part.Instrument.Render(pl.Voice, l, r);
            }

            bus.Mix((int)(pl.Start - from), l, r, part.Gain, part.Reverb, part.Echo);
        }

        WorkBuffers.Return(scratch);
        return bus;
    }

    private static int Length(Song song, in Placement pl, int n) =>
        Math.Min(song.Parts[pl.Part].Instrument.VoiceLength(pl.Voice), n);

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

    /// <summary>The mix's dry stereo and its reverb and echo sends (no echo send when nothing echoes).</summary>
    private sealed record MixTarget(float[] Left, float[] Right, float[] Reverb, float[]? Echo);

    /// <summary>One slice's voices: written straight into its own stretch of the mix, with the part
    /// that rings on past the stretch kept in a spill buffer of its own.</summary>
    private sealed class Bus
    {
        private readonly MixTarget _mix;
        private readonly int _from;
        private readonly int _length;
        private readonly MixTarget _spill;
        private readonly int _spillLength;

        public Bus(MixTarget mix, int from, int length, int spill)
        {
            _mix = mix;
            _from = from;
            _length = length;
            _spillLength = spill;
            _spill = new MixTarget(WorkBuffers.Rent(spill), WorkBuffers.Rent(spill), WorkBuffers.Rent(spill), mix.Echo is null ? null : WorkBuffers.Rent(spill));
        }

        /// <summary>Adds a voice starting <paramref name="at"/> frames into the slice.</summary>
        public void Mix(int at, ReadOnlySpan<float> l, ReadOnlySpan<float> r, float gain, float reverb, float echo)
        {
            int own = Math.Clamp(_length - at, 0, l.Length);
            Add(_mix, _from + at, l[..own], r[..own], gain, reverb, echo);
            if (own < l.Length)
            {
                Add(_spill, at + own - _length, l[own..], r[own..], gain, reverb, echo);
            }
        }

        /// <summary>Adds what rang on past the slice into the mix, then gives the spill buffers back.</summary>
        public void AddSpill(MixTarget mix, int n)
        {
            int at = (_from + _length) % n;
            AddWrapped(mix.Left, _spill.Left.AsSpan(0, _spillLength), at, n);
            AddWrapped(mix.Right, _spill.Right.AsSpan(0, _spillLength), at, n);
            AddWrapped(mix.Reverb, _spill.Reverb.AsSpan(0, _spillLength), at, n);
            if (mix.Echo is not null)
            {
                AddWrapped(mix.Echo, _spill.Echo.AsSpan(0, _spillLength), at, n);
            }

            WorkBuffers.Return(_spill.Left);
            WorkBuffers.Return(_spill.Right);
            WorkBuffers.Return(_spill.Reverb);
            WorkBuffers.Return(_spill.Echo);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private static void Add(MixTarget target, int at, ReadOnlySpan<float> l, ReadOnlySpan<float> r, float gain, float reverb, float echo)
        {
            var dl = target.Left.AsSpan(at, l.Length);
            var dr = target.Right.AsSpan(at, l.Length);
            for (int i = 0; i < l.Length; i++)
            {
                dl[i] += l[i] * gain;
                dr[i] += r[i] * gain;
            }

            AddSend(target.Reverb.AsSpan(at, l.Length), l, r, gain * reverb * 0.5f);
            if (target.Echo is not null)
            {
                AddSend(target.Echo.AsSpan(at, l.Length), l, r, gain * echo * 0.5f);
            }
        }

        private static void AddSend(Span<float> send, ReadOnlySpan<float> l, ReadOnlySpan<float> r, float gain)
        {
            if (gain == 0f)
            {
                return;
            }

            for (int i = 0; i < send.Length; i++)
            {
                send[i] += (l[i] + r[i]) * gain;
            }
        }

        /// <summary>Adds <paramref name="local"/> into the loop from frame <paramref name="at"/> on, wrapping at its end.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private static void AddWrapped(float[] bus, ReadOnlySpan<float> local, int at, int n)
        {
            int i = 0;
            int k = at;
            while (i < local.Length)
            {
                int count = Math.Min(local.Length - i, n - k);
                var dst = bus.AsSpan(k, count);
                var src = local.Slice(i, count);
                for (int c = 0; c < count; c++)
                {
                    dst[c] += src[c];
                }

                i += count;
                k = 0;
            }
        }
    }
}
