using System.Runtime.CompilerServices;

namespace Quorvel.Synth;

/// <summary>Turns a <see cref="Song"/> into interleaved stereo samples. Every voice is written
/// modulo the loop length, so notes ringing past the last bar land on the first bars: played in a
/// loop, the track sounds as if it had always been playing.</summary>
internal static class SongRenderer
{
    /// <summary>Each note picks one of a few seeded variants: the small differences of real playing,
    /// while identical voices are still rendered only once.</summary>
    private const int Variants = 3;

    private const int MaxCachedFrames = SynthFormat.SampleRate * 3 / 2;

    /// <summary>Voices are rendered in this many time slices in parallel. The count is fixed and the
    /// slices are summed in order, so the result is bit-identical on any machine.</summary>
    private const int Slices = 8;

    private readonly record struct Placement(int Part, VoiceRequest Voice, long Start);

    public static float[] Render(Song song) => Render(song, MasterBus.Finish);

    /// <summary>The same samples rounded to 16 bits, made without a float copy of the track.</summary>
    public static short[] RenderPcm16(Song song) => Render(song, MasterBus.FinishPcm16);

    private static T Render<T>(Song song, Func<float[], float[], int, T> finish)
    {
        int n = song.FrameCount;
        float[] left = WorkBuffers.Rent(n);
        float[] right = WorkBuffers.Rent(n);
        try
        {
            Mix(song, null, left, right);
            return finish(left, right, n);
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
        // whichever slice needs them first, and shared by all slices; the last use gives the
        // buffer back. The parts are mixed one after another, so only the shared voices of one part
        // hold memory at a time.
        var uses = new Dictionary<(int, VoiceRequest), int>();
        foreach (var pl in placements)
        {
            uses[(pl.Part, pl.Voice)] = uses.GetValueOrDefault((pl.Part, pl.Voice)) + 1;
        }

        var shared = new Dictionary<(int, VoiceRequest), SharedVoice>();
        foreach (var (key, count) in uses)
        {
            var (part, voice) = key;
            int length = Math.Min(song.Parts[part].Instrument.VoiceLength(voice), n);
            if (count > 1 && length <= MaxCachedFrames)
            {
                shared[key] = new SharedVoice(() => RenderVoice(song.Parts[part].Instrument, voice, length), count);
            }
        }

        bool echo = song.Parts.Any(p => p.Echo > 0f);
        float[] reverbSend = WorkBuffers.Rent(n);
        float[]? echoSend = echo ? WorkBuffers.Rent(n) : null;
        var mix = new MixTarget(left, right, reverbSend, echoSend);

        // Each slice writes its own stretch of the mix directly (the stretches are disjoint); what
        // rings on past it is kept aside and added afterwards, always in slice order.
        // Within a slice the voices are added in score order, part after part, as if one thread
        // mixed the slice alone: the sums, and so the samples, do not depend on the scheduling.
        var slices = new Slice[Slices];
        for (int s = 0; s < Slices; s++)
        {
            slices[s] = new Slice(song, placements, shared, mix, s, n);
        }

        var heard = placements.Select(pl => pl.Part).ToHashSet();
        for (int part = 0; part < song.Parts.Count; part++)
        {
            if (heard.Contains(part))
            {
                RenderWorkers.For(Slices, s => slices[s].MixPart(part));
            }
        }

        foreach (var slice in slices)
        {
            slice.Bus.AddSpill(mix, n);
        }

        if (echoSend is not null)
        {
            Echo.Process(echoSend, left, right, n, (int)Math.Round(song.EchoBeats * 60.0 / song.Bpm * SynthFormat.SampleRate), song.EchoFeedback);
        }

        Reverb.Process(reverbSend, left, right, n, song.ReverbSeconds, song.ReverbDampingHz, song.ReverbLevel);
        WorkBuffers.Return(reverbSend);
        WorkBuffers.Return(echoSend);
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

                long start = (long)Math.Round((startSec + offset) * SynthFormat.SampleRate);
                int gate = (int)Math.Max(64, (endSec - startSec) * SynthFormat.SampleRate * part.Gate * ev.GateScale);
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

    /// <summary>The voices starting in one time slice of the loop, mixed part by part.</summary>
    private sealed class Slice
    {
        private readonly Song _song;
        private readonly List<Placement> _placements;
        private readonly Dictionary<(int, VoiceRequest), SharedVoice> _shared;
        private readonly List<int> _mine = [];
        private readonly int _from;
        private readonly int _n;
        private int _next;

        public Slice(Song song, List<Placement> placements, Dictionary<(int, VoiceRequest), SharedVoice> shared, MixTarget mix, int slice, int n)
        {
            _song = song;
            _placements = placements;
            _shared = shared;
            _n = n;
            long from = (long)n * slice / Slices;
            long to = (long)n * (slice + 1) / Slices;
            long reach = to - from;
            for (int k = 0; k < placements.Count; k++)
            {
                var pl = placements[k];
                if (pl.Start >= from && pl.Start < to)
                {
                    _mine.Add(k);
                    reach = Math.Max(reach, pl.Start - from + Length(song, pl, n));
                }
            }

            _from = (int)from;
            Bus = new Bus(mix, (int)from, (int)(to - from), (int)(reach - (to - from)));
        }

        public Bus Bus { get; }

        /// <summary>Mixes this slice's voices of <paramref name="part"/>; parts come in ascending
        /// order, and the placements are in part order, so each call takes the next run of them.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void MixPart(int part)
        {
            int end = _next;
            int longest = 0;
            while (end < _mine.Count && _placements[_mine[end]].Part == part)
            {
                var pl = _placements[_mine[end]];
                if (!_shared.ContainsKey((pl.Part, pl.Voice)))
                {
                    longest = Math.Max(longest, Length(_song, pl, _n));
                }

                end++;
            }

            if (end == _next)
            {
                return;
            }

            var p = _song.Parts[part];
            float[]? scratch = longest > 0 ? WorkBuffers.Rent(2 * longest) : null;
            for (int m = _next; m < end; m++)
            {
                var pl = _placements[_mine[m]];
                int length = Length(_song, pl, _n);
                if (_shared.TryGetValue((pl.Part, pl.Voice), out var cached))
                {
                    var buffer = cached.Buffer.Value;
                    Bus.Mix((int)(pl.Start - _from), buffer.AsSpan(0, length), buffer.AsSpan(length, length), p.Gain, p.Reverb, p.Echo);
                    cached.Used();
                }
                else
                {
                    var l = scratch.AsSpan(0, length);
                    var r = scratch.AsSpan(length, length);
                    l.Clear();
                    r.Clear();
                    p.Instrument.Render(pl.Voice, l, r);
                    Bus.Mix((int)(pl.Start - _from), l, r, p.Gain, p.Reverb, p.Echo);
                }
            }

            WorkBuffers.Return(scratch);
            _next = end;
        }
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

    /// <summary>A voice rendered once for all its uses; the last use returns its buffer.</summary>
    private sealed class SharedVoice(Func<float[]> render, int uses)
    {
        private int _remaining = uses;

        public Lazy<float[]> Buffer { get; } = new(render, LazyThreadSafetyMode.ExecutionAndPublication);

        public void Used()
        {
            if (Interlocked.Decrement(ref _remaining) == 0)
            {
                WorkBuffers.Return(Buffer.Value);
            }
        }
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
