namespace Quorvel.Synth;

/// <summary>Note names (c4 = MIDI 60) and equal-tempered frequencies.</summary>
internal static class Pitch
{
    public static float ToHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>Parses a note name such as "a4", "f#3" or "bb2" at the start of <paramref name="text"/>.
    /// Returns the MIDI number and how many characters were used, or -1 when there is no note name.</summary>
    public static int TryParse(ReadOnlySpan<char> text, out int consumed)
    {
        consumed = 0;
        if (text.IsEmpty)
        {
            return -1;
        }

        int semis = char.ToLowerInvariant(text[0]) switch
        {
            'c' => 0,
            'd' => 2,
            'e' => 4,
            'f' => 5,
            'g' => 7,
            'a' => 9,
            'b' => 11,
            _ => -1,
        };
        if (semis < 0)
        {
            return -1;
        }

        int i = 1;
        if (i + 1 < text.Length && char.IsAsciiDigit(text[i + 1]))
        {
            if (text[i] == '#')
            {
                semis++;
                i++;
            }
            else if (text[i] == 'b')
            {
                semis--;
                i++;
            }
        }

        if (i >= text.Length || !char.IsAsciiDigit(text[i]))
        {
            return -1;
        }

        int octave = text[i] - '0';
        consumed = i + 1;
        return (octave + 1) * 12 + semis;
    }
}
