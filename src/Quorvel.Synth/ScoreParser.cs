/*
 * Turns text scores into timed events measured in beats, which have no tempo or swing yet; those
 * are applied when voices are placed. The step and note parsers walk the text left to right with a
 * running position, check it at each bar line through CheckBar, and hand over to Finish, which
 * accepts only whole bars, so phrases can be joined without drifting off the metre. Chord charts
 * divide each bar instead, so their lengths are whole bars by construction. No state survives a
 * call, and malformed text throws FormatException with the offending text quoted.
 */
using System.Globalization;

namespace Quorvel.Synth;

/// <summary>
/// Reads the two score notations the tracks are written in.
/// <para>Step rows (drums, strum rhythms): one character per step; <c>X</c> accent, <c>x</c> normal,
/// <c>o</c> soft, <c>g</c> ghost, <c>U</c>/<c>u</c> upstroke (accented/soft), <c>.</c> rest and
/// <c>-</c> hold (lengthens the previous hit). Spaces are ignored and <c>|</c> must fall on a bar line.</para>
/// <para>Note lines: whitespace-separated tokens <c>pitch[+pitch...][:steps][flags]</c>, e.g.
/// <c>a4:2</c>, <c>e3+a3+c4:4u</c>, or a rest <c>-:2</c>. Pitches are note names with the octave
/// (c4 = middle C). A length, once given, holds for the following tokens. Flags: <c>!</c> accent,
/// <c>?</c> soft, <c>'</c> staccato, <c>_</c> legato, <c>~</c> slide from the previous note,
/// <c>^</c> scoop up from a tone below, <c>u</c> upstroke. <c>|</c> checks the bar line.</para>
/// </summary>
internal static class ScoreParser
{
    public const float DefaultVelocity = 0.8f;

    /// <summary>
    /// Every hit gets the same midi pitch, so a row describes one sound and only its rhythm and
    /// velocity vary.
    /// </summary>
    public static Phrase ParseSteps(string steps, int perBeat, int beatsPerBar, float midi)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(perBeat, 1);
        var events = new List<NoteEvent>();
        int step = 0;
        // Positions are computed as step * stepBeats from an integer count rather than by repeated
        // addition, so rounding error does not build up along a long row.
        double stepBeats = 1.0 / perBeat;
        bool open = false;
        foreach (char ch in steps)
        {
            float velocity = ch switch
            {
                'X' => 1f,
                'x' => 0.78f,
                'o' => 0.55f,
                'g' => 0.32f,
                'U' => 0.9f,
                'u' => 0.6f,
                _ => 0f,
            };
            // Zero velocity doubles as the marker for "not a hit", so a new hit character needs a
            // velocity above zero or it falls through to the branches below.
            if (velocity > 0f)
            {
                events.Add(new NoteEvent(step * stepBeats, stepBeats, midi, velocity, UpStroke: ch is 'u' or 'U'));
                open = true;
                step++;
            }
            else if (ch == '-')
            {
                // A hold with no open hit, at the start or after a rest, lengthens nothing but
                // still takes up its step. Bar lines leave the hit open, so it can be held across
                // them. With perBeat 4, "X--." gives one event of 0.75 beats in a row of 1 beat.
                if (open)
                {
                    var last = events[^1];
                    events[^1] = last with { Length = last.Length + stepBeats };
                }

                step++;
            }
            else if (ch == '.')
            {
                open = false;
                step++;
            }
            else if (ch == '|')
            {
                CheckBar(step * stepBeats, beatsPerBar, steps);
            }
            else if (!char.IsWhiteSpace(ch))
            {
                throw new FormatException($"Unknown step character '{ch}' in \"{steps}\".");
            }
        }

        return Finish(events, step * stepBeats, beatsPerBar, steps);
    }

    public static Phrase ParseNotes(string score, int stepsPerBeat, int beatsPerBar)
    {
        var events = new List<NoteEvent>();
        double position = 0;
        // In beats, not steps: until a token gives a length, notes last one beat whatever the
        // grid.
        double length = 1;
        float previous = float.NaN;
        // Caps a chord at eight pitches; a ninth is rejected before it could be written past the
        // end.
        Span<int> pitches = stackalloc int[8];
        // Padding the bar line with spaces makes it a token of its own even when written against a
        // note, as in "a4|c5".
        foreach (string token in score.Replace("|", " | ", StringComparison.Ordinal).Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|")
            {
                CheckBar(position, beatsPerBar, score);
                continue;
            }

            ReadOnlySpan<char> rest = token;
            int count = 0;
            bool isRest = false;
            // Rests go through the same suffix loop as notes, so a length given on a rest also
            // carries on to the tokens after it.
            if (rest[0] is '-' or 'r')
            {
                isRest = true;
                rest = rest[1..];
            }
            else
            {
                while (true)
                {
                    int midi = Pitch.TryParse(rest, out int used);
                    if (midi < 0 || count == pitches.Length)
                    {
                        throw new FormatException($"Bad note \"{token}\" in \"{score}\".");
                    }

                    pitches[count++] = midi;
                    rest = rest[used..];
                    if (rest.IsEmpty || rest[0] != '+')
                    {
                        break;
                    }

                    rest = rest[1..];
                }
            }

            float velocity = DefaultVelocity;
            float gate = 1f;
            float glide = 0f;
            bool slide = false;
            bool up = false;
            // Suffixes may come in any order, and where two set the same value the last one wins.
            // Apart from the length, everything they set is reset for each token.
            while (!rest.IsEmpty)
            {
                char ch = rest[0];
                rest = rest[1..];
                switch (ch)
                {
                    case ':':
                        {
                            int end = 0;
                            while (end < rest.Length && (char.IsAsciiDigit(rest[end]) || rest[end] == '.'))
                            {
                                end++;
                            }

                            // Zero is refused so that every token moves the position forward; text
                            // such as "1.2.3" passes the scan above but fails to parse here.
                            if (end == 0 || !double.TryParse(rest[..end], NumberStyles.Float, CultureInfo.InvariantCulture, out double steps) || steps <= 0)
                            {
                                throw new FormatException($"Bad length in \"{token}\".");
                            }

                            // With stepsPerBeat 4, ":2" is 0.5 beats and ":1.5" is 0.375.
                            length = steps / stepsPerBeat;
                            rest = rest[end..];
                            break;
                        }

                    case '!':
                        velocity = 1f;
                        break;
                    case '?':
                        velocity = 0.5f;
                        break;
                    case '\'':
                        gate = 0.5f;
                        break;
                    case '_':
                        // Gate scales only how long the note sounds; the position still advances
                        // by the plain length, so the next note starts on time.
                        gate = 1.15f;
                        break;
                    case '~':
                        slide = true;
                        break;
                    case '^':
                        glide = -2f;
                        break;
                    case 'u':
                        up = true;
                        break;
                    default:
                        throw new FormatException($"Unknown flag '{ch}' in \"{token}\".");
                }
            }

            if (!isRest)
            {
                // A slide replaces a scoop on the same token. On the first note there is nothing
                // to slide from, so the flag has no effect.
                if (slide && !float.IsNaN(previous))
                {
                    // Semitone offset of the starting pitch from the target: a4 (69) followed by
                    // "c5~" (72) gives -3. Chords are measured by their first written pitch, and
                    // all their notes share that one offset.
                    glide = previous - pitches[0];
                }

                for (int k = 0; k < count; k++)
                {
                    events.Add(new NoteEvent(position, length, pitches[k], velocity, gate, glide, up));
                }

                // Rests skip this, so a slide after a rest still starts from the last note played.
                previous = pitches[0];
            }

            position += length;
        }

        return Finish(events, position, beatsPerBar, score);
    }

    /// <summary>Reads a chord chart: chords separated by spaces, bars by <c>|</c>. The chords of a bar
    /// share it equally; <c>-</c> is a bar (or part of one) without a chord. Chords are pitches joined
    /// by <c>+</c>. Returns each chord's start and length in beats and the chart's length.</summary>
    public static (List<(double Beat, double Length, int[] Pitches)> Chords, double LengthBeats) ParseChords(string chart, int beatsPerBar)
    {
        var result = new List<(double, double, int[])>();
        string[] bars = chart.Split('|', StringSplitOptions.TrimEntries);
        int barIndex = 0;
        foreach (string bar in bars)
        {
            string[] tokens = bar.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            // Blank segments take no time, which allows a leading or trailing bar line; a silent
            // bar must be written as "-".
            if (tokens.Length == 0)
            {
                continue;
            }

            // In a bar of 4 beats, "c3 - g3 -" gives slots of 1 beat, with chords at beats 0 and
            // 2.
            double each = beatsPerBar / (double)tokens.Length;
            for (int t = 0; t < tokens.Length; t++)
            {
                if (tokens[t] == "-")
                {
                    continue;
                }

                var pitches = new List<int>();
                foreach (string name in tokens[t].Split('+'))
                {
                    int midi = Pitch.TryParse(name, out int used);
                    // The whole name must be consumed, so the lengths and flags of note lines are
                    // errors here.
                    if (midi < 0 || used != name.Length)
                    {
                        throw new FormatException($"Bad chord \"{tokens[t]}\" in \"{chart}\".");
                    }

                    pitches.Add(midi);
                }

                result.Add((barIndex * beatsPerBar + t * each, each, pitches.ToArray()));
            }

            barIndex++;
        }

        if (barIndex == 0)
        {
            throw new FormatException("Empty chord chart.");
        }

        return (result, barIndex * (double)beatsPerBar);
    }

    /// <summary>
    /// The tolerance, a millionth of a bar, absorbs rounding from lengths such as a third of a
    /// beat. In 4 beats per bar, 8 passes as 2 bars while 3 gives 0.75 and throws. Zero passes, so
    /// a score may open with a bar line.
    /// </summary>
    private static void CheckBar(double beats, int beatsPerBar, string source)
    {
        double bars = beats / beatsPerBar;
        if (Math.Abs(bars - Math.Round(bars)) > 1e-6)
        {
            throw new FormatException($"Bar line at beat {beats} is not on a bar boundary in \"{source}\".");
        }
    }

    /// <summary>
    /// Unlike CheckBar this also refuses zero length, so empty text throws, while a phrase made
    /// only of rests is valid and has no events.
    /// </summary>
    private static Phrase Finish(List<NoteEvent> events, double beats, int beatsPerBar, string source)
    {
        double bars = beats / beatsPerBar;
        if (beats <= 0 || Math.Abs(bars - Math.Round(bars)) > 1e-6)
        {
            throw new FormatException($"Phrase of {beats} beats is not a whole number of bars: \"{source}\".");
        }

        return new Phrase(events, beats);
    }
}
