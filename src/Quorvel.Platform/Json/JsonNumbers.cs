using System.Globalization;

namespace Quorvel.Platform.Json;

/// <summary>Decimal number text: recognising, reading and writing it the same way everywhere.</summary>
internal static class JsonNumbers
{
    /// <summary>Optional sign, digits with an optional decimal point (at least one digit), optional
    /// exponent. NaN and Infinity are not decimal numbers, so such tokens stay strings.</summary>
    public static bool IsDecimal(ReadOnlySpan<char> s)
    {
        int i = 0;
        int n = s.Length;
        if (i < n && (s[i] == '-' || s[i] == '+'))
        {
            i++;
        }

        int digits = 0;
        while (i < n && char.IsAsciiDigit(s[i]))
        {
            i++;
            digits++;
        }

        if (i < n && s[i] == '.')
        {
            i++;
            while (i < n && char.IsAsciiDigit(s[i]))
            {
                i++;
                digits++;
            }
        }

        if (digits == 0)
        {
            return false;
        }

        if (i < n && (s[i] == 'e' || s[i] == 'E'))
        {
            i++;
            if (i < n && (s[i] == '-' || s[i] == '+'))
            {
                i++;
            }

            int exponentDigits = 0;
            while (i < n && char.IsAsciiDigit(s[i]))
            {
                i++;
                exponentDigits++;
            }

            if (exponentDigits == 0)
            {
                return false;
            }
        }

        return i == n;
    }

    /// <summary>Value of text that <see cref="IsDecimal"/> accepted; out-of-range exponents give infinity or 0.</summary>
    public static double Parse(ReadOnlySpan<char> s) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) ? value : 0;

    /// <summary>A string read as a number: blanks around it allowed, 0 when it is not a decimal number.</summary>
    public static double ParseText(ReadOnlySpan<char> s)
    {
        s = s.Trim();
        return IsDecimal(s) ? Parse(s) : 0;
    }

    /// <summary>Towards zero, saturating at the int range; NaN gives 0.</summary>
    public static int Truncate(double value)
    {
        if (double.IsNaN(value))
        {
            return 0;
        }

        if (value >= int.MaxValue)
        {
            return int.MaxValue;
        }

        if (value <= int.MinValue)
        {
            return int.MinValue;
        }

        return (int)value;
    }

    /// <summary>Shortest text that reads back as the same value: 60, 1.5, 1E+21.</summary>
    public static string Format(double value) => value.ToString(CultureInfo.InvariantCulture);
}
