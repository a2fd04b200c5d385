namespace Quorvel.Synth;

/// <summary>One instrument line of a song with its mix settings and its notes.</summary>
internal sealed class Part
{
    private readonly List<NoteEvent> _events = [];

    internal Part(Song song, string name, Instrument instrument)
    {
        Song = song;
        Name = name;
        Instrument = instrument;
    }

    public Song Song { get; }
    public string Name { get; }
    public Instrument Instrument { get; }
    public float Gain { get; set; } = 1f;
    public float Pan { get; set; }
    public float Reverb { get; set; } = 0.12f;
    public float Echo { get; set; }

    /// <summary>Share of each note's written length that the key is held.</summary>
    public float Gate { get; set; } = 0.92f;

    /// <summary>Spread of a chord's notes in milliseconds, low to high (upstrokes high to low).</summary>
    public float StrumMs { get; set; }

    /// <summary>Overrides the song's swing for this part.</summary>
    public double? Swing { get; set; }

    public float TimingJitterMs { get; set; }
    public float VelocityJitter { get; set; } = 0.05f;

    /// <summary>Whether this part carries the tune a singer would: the dancers' mouths sing its notes.</summary>
    public bool Sung { get; set; }

    public IReadOnlyList<NoteEvent> Events => _events;

    /// <summary>Marks the part as the one the dancers sing (<see cref="Sung"/>).</summary>
    public Part Sings()
    {
        Sung = true;
        return this;
    }

    /// <summary>Places a drum step row from <paramref name="bar"/> for <paramref name="bars"/> bars,
    /// repeating it as often as needed.</summary>
    public Part Hits(int bar, int bars, string steps, float midi = 60f, int perBeat = 0)
    {
        var phrase = ScoreParser.ParseSteps(steps, perBeat > 0 ? perBeat : Song.StepsPerBeat, Song.BeatsPerBar, midi);
        return Place(bar, bars, phrase, 0);
    }

    /// <summary>Places a note line from <paramref name="bar"/> for <paramref name="bars"/> bars,
    /// repeating it as often as needed.</summary>
    public Part Notes(int bar, int bars, string score, int transpose = 0)
    {
        var phrase = ScoreParser.ParseNotes(score, Song.StepsPerBeat, Song.BeatsPerBar);
        return Place(bar, bars, phrase, transpose);
    }

    /// <summary>Plays a chord chart to a rhythm: every hit of the step row sounds the chord that is
    /// current at that moment. Chart and rhythm each repeat to fill the bars.</summary>
    public Part Strum(int bar, int bars, string chords, string rhythm, int perBeat = 0)
    {
        var (chart, chartBeats) = ScoreParser.ParseChords(chords, Song.BeatsPerBar);
        var hits = ScoreParser.ParseSteps(rhythm, perBeat > 0 ? perBeat : Song.StepsPerBeat, Song.BeatsPerBar, 60f);
        var events = new List<NoteEvent>();
        double region = bars * (double)Song.BeatsPerBar;
        for (double offset = 0; offset < region - 1e-9; offset += hits.LengthBeats)
        {
            foreach (var hit in hits.Events)
            {
                double beat = offset + hit.Beat;
                double inChart = beat % chartBeats;
                foreach (var (start, length, pitches) in chart)
                {
                    if (inChart >= start - 1e-9 && inChart < start + length - 1e-9)
                    {
                        foreach (int midi in pitches)
                        {
                            events.Add(hit with { Beat = beat, Midi = midi });
                        }
                    }
                }
            }
        }

        return Place(bar, bars, new Phrase(events, Math.Max(region, 1e-9)), 0);
    }

    /// <summary>Like <see cref="Notes"/>, but every note is re-struck every
    /// <paramref name="rateSteps"/> steps (balalaika and mandolin tremolo), alternating down and up.</summary>
    public Part Tremolo(int bar, int bars, string score, double rateSteps = 0.5)
    {
        var phrase = ScoreParser.ParseNotes(score, Song.StepsPerBeat, Song.BeatsPerBar);
        double rate = rateSteps / Song.StepsPerBeat;
        var events = new List<NoteEvent>();
        foreach (var e in phrase.Events)
        {
            int strokes = Math.Max(1, (int)Math.Round(e.Length / rate));
            for (int k = 0; k < strokes; k++)
            {
                float swell = k == 0 ? 1f : 0.8f;
                events.Add(e with { Beat = e.Beat + k * rate, Length = rate, Velocity = e.Velocity * swell, UpStroke = k % 2 == 1, GlideSemis = k == 0 ? e.GlideSemis : 0f });
            }
        }

        return Place(bar, bars, new Phrase(events, phrase.LengthBeats), 0);
    }

    public Part Add(double beat, double length, float midi, float velocity)
    {
        _events.Add(new NoteEvent(beat, length, midi, velocity));
        return this;
    }

    private Part Place(int bar, int bars, Phrase phrase, int transpose)
    {
        if (bar < 0 || bars < 1 || bar + bars > Song.Bars)
        {
            throw new ArgumentOutOfRangeException(nameof(bars), $"Bars {bar}..{bar + bars} are outside the {Song.Bars}-bar song ({Name}).");
        }

        double start = bar * (double)Song.BeatsPerBar;
        double end = start + bars * (double)Song.BeatsPerBar;
        for (double offset = start; offset < end - 1e-9; offset += phrase.LengthBeats)
        {
            foreach (var e in phrase.Events)
            {
                double beat = offset + e.Beat;
                if (beat >= end - 1e-9)
                {
                    continue;
                }

                _events.Add(e with
                {
                    Beat = beat,
                    Length = Math.Min(e.Length, end - beat),
                    Midi = e.Midi + transpose,
                });
            }
        }

        return this;
    }
}
