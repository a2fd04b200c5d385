/*
 * Turns score text into a Phrase of note events timed in beats from the phrase start. ParseSteps
 * walks characters on a fixed grid, while ParseNotes walks tokens and carries a running position,
 * the last length and the last pitch from one to the next. Both check bar lines through CheckBar
 * as they meet them and end in Finish, which accepts only whole bars. Malformed text throws a
 * FormatException that quotes it, so no partial phrase is returned.
 */
using System.Globalization;

namespace Quorvel.App.Content.Music;

/// <summary>
/// Reads the two score notations the tracks are written in.
/// <para>Step rows (drums): one character per step; <c>X</c> accent, <c>x</c> normal, <c>o</c> soft,
/// <c>g</c> ghost, <c>.</c> or <c>-</c> rest. Spaces are ignored and <c>|</c> must fall on a bar line.</para>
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
    /// All hits get the one pitch given. With perBeat 4 and 4 beats to the bar, a bar is 16 step
    /// characters of 0.25 beat each.
    /// </summary>
    public static Phrase ParseSteps(string steps, int perBeat, int beatsPerBar, float midi)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(perBeat, 1);
        var events = new List<NoteEvent>();
        int step = 0;
        double stepBeats = 1.0 / perBeat;
        foreach (char ch in steps)
        {
            // Zero means "not a hit", not "silent hit": rests, bar lines, spaces and unknown
            // characters all land there and are told apart below.
            float velocity = ch switch
            {
                'X' => 1f,
                'x' => 0.78f,
                'o' => 0.55f,
                'g' => 0.32f,
                _ => 0f,
            };
            if (velocity > 0f)
            {
                // The time comes from the step count rather than a running sum, so rounding errors
                // do not build up along a long row.
                events.Add(new NoteEvent(step * stepBeats, stepBeats, midi, velocity));
                step++;
            }
            else if (ch is '.' or '-')
            {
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
        // In beats, not steps: tokens before the first explicit length last one beat whatever
        // stepsPerBeat is.
        double length = 1;
        // NaN marks that no note has been read yet, so a slide on the first note has nothing to
        // start from.
        float previous = float.NaN;
        Span<int> pitches = stackalloc int[8];
        foreach (string token in score.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            // A bar line counts only as a token of its own, with whitespace around it, and takes
            // no time.
            if (token == "|")
            {
                CheckBar(position, beatsPerBar, score);
                continue;
            }

            ReadOnlySpan<char> rest = token;
            int count = 0;
            bool isRest = false;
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
                    // Rejects an unreadable pitch, and also a ninth one in a chord, which would
                    // overrun the eight-entry buffer.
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
            // Flags may come in any order and the later of two conflicting ones wins. They are
            // checked on rests too, but there only a length has an effect, and it carries on to
            // the following tokens.
            while (!rest.IsEmpty)
            {
                char ch = rest[0];
                rest = rest[1..];
                switch (ch)
                {
                    case ':':
                        {
                            int end = 0;
                            // Takes digits and dots only, so a sign or exponent is never read as
                            // part of the number; fractions such as 1.5 are allowed.
                            while (end < rest.Length && (char.IsAsciiDigit(rest[end]) || rest[end] == '.'))
                            {
                                end++;
                            }

                            if (end == 0 || !double.TryParse(rest[..end], NumberStyles.Float, CultureInfo.InvariantCulture, out double steps) || steps <= 0)
                            {
                                throw new FormatException($"Bad length in \"{token}\".");
                            }

                            // With stepsPerBeat 4, ":2" gives 0.5 beat.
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
                        // Gate scales how long the note is held, not its length in the score, so
                        // the next note still starts on time.
                        gate = 0.5f;
                        break;
                    case '_':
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
                if (slide && !float.IsNaN(previous))
                {
                    // Semitones from this note back to the last one: after 60, a slide to 64 gives
                    // -4. It replaces a scoop on the same token, and since rests leave the
                    // previous pitch alone, a slide can reach back across them.
                    glide = previous - pitches[0];
                }

                for (int k = 0; k < count; k++)
                {
                    // Chord notes share one start and sit next to each other in the list, which
                    // SongRenderer relies on to group them for strumming; they also share the
                    // glide worked out from the first pitch.
                    events.Add(new NoteEvent(position, length, pitches[k], velocity, gate, glide, up));
                }

                // The first pitch as written stands for the whole chord when the next note slides.
                previous = pitches[0];
            }

            position += length;
        }

        return Finish(events, position, beatsPerBar, score);
    }

    private static void CheckBar(double beats, int beatsPerBar, string source)
    {
        double bars = beats / beatsPerBar;
        // Lengths such as a third of a beat are inexact in binary, so sums may miss the bar by a
        // hair; a millionth of a bar is let through.
        if (Math.Abs(bars - Math.Round(bars)) > 1e-6)
        {
            throw new FormatException($"Bar line at beat {beats} is not on a bar boundary in \"{source}\".");
        }
    }

    private static Phrase Finish(List<NoteEvent> events, double beats, int beatsPerBar, string source)
    {
        double bars = beats / beatsPerBar;
        // Unlike CheckBar, zero beats fail here, so empty text throws. Six beats at four to the
        // bar make 1.5 bars and throw as well.
        if (beats <= 0 || Math.Abs(bars - Math.Round(bars)) > 1e-6)
        {
            throw new FormatException($"Phrase of {beats} beats is not a whole number of bars: \"{source}\".");
        }

        return new Phrase(events, beats);
    }
}
