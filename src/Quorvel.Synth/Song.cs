namespace Quorvel.Synth;

/// <summary>A track's score: tempo, metre, length in bars, the groove and the parts.</summary>
internal sealed class Song
{
    private readonly List<Part> _parts = [];

    public Song(string name, string style, double bpm, int beatsPerBar, int bars, int stepsPerBeat = 4)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(bpm, 0);
        ArgumentOutOfRangeException.ThrowIfLessThan(beatsPerBar, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(bars, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(stepsPerBeat, 1);
        Name = name;
        Style = style;
        Bpm = bpm;
        BeatsPerBar = beatsPerBar;
        Bars = bars;
        StepsPerBeat = stepsPerBeat;
    }

    public string Name { get; }
    public string Style { get; }
    public double Bpm { get; }
    public int BeatsPerBar { get; }
    public int Bars { get; }

    /// <summary>Grid of the note lines: steps per beat (4 = sixteenths).</summary>
    public int StepsPerBeat { get; }

    /// <summary>Delay of every second step, as a share of a step (1/3 gives a triplet shuffle).</summary>
    public double Swing { get; set; }

    public uint Seed { get; set; } = 1;
    public float ReverbSeconds { get; set; } = 1.4f;
    public float ReverbDampingHz { get; set; } = 6000f;
    public float ReverbLevel { get; set; } = 0.5f;
    public double EchoBeats { get; set; } = 0.75;
    public float EchoFeedback { get; set; } = 0.3f;

    public IReadOnlyList<Part> Parts => _parts;

    public double TotalBeats => Bars * (double)BeatsPerBar;

    public int FrameCount => SynthFormat.FramesFor(TotalBeats, Bpm);

    public Part Add(string name, Instrument instrument, float gain = 1f, float pan = 0f, float reverb = 0.12f)
    {
        var part = new Part(this, name, instrument) { Gain = gain, Pan = pan, Reverb = reverb };
        _parts.Add(part);
        return part;
    }

    /// <summary>Seconds from the track start to a (swung) position in beats.</summary>
    public double SecondsAt(double beat, double swing)
    {
        if (swing != 0)
        {
            double step = beat * StepsPerBeat;
            double pair = Math.Floor(step / 2);
            double f = step - 2 * pair;
            f = f < 1 ? f * (1 + swing) : 1 + swing + (f - 1) * (1 - swing);
            beat = (2 * pair + f) / StepsPerBeat;
        }

        return beat * 60.0 / Bpm;
    }
}
