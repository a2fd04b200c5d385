using System.Globalization;

namespace Quorvel.Platform.Device;

/// <summary>The desktop's locale: LC_ALL, LC_MESSAGES or LANG where they are set (Linux), else the user's UI culture.</summary>
public static class SystemLocale
{
    private static readonly string[] Variables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>The locale's culture; the invariant culture stands for "C" and "POSIX".</summary>
    /// <param name="environment">Reads an environment variable (tests give their own).</param>
    public static CultureInfo Read(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        foreach (var v in Variables)
        {
            var raw = environment(v);
            if (string.IsNullOrEmpty(raw)) continue;
            // The first one set decides, as it does for the C library.
            if (raw is "C" or "POSIX" || raw.StartsWith("C.", StringComparison.Ordinal)) return CultureInfo.InvariantCulture;
            var name = raw.Split('.', '@')[0].Replace('_', '-');
            try { return CultureInfo.GetCultureInfo(name, predefinedOnly: true); }
            catch (CultureNotFoundException) { throw new CultureNotFoundException($"{v}={raw} names no known locale"); }
        }
        return CultureInfo.CurrentUICulture;
    }

    /// <summary>The culture's country ("" for a language-only or invariant culture).</summary>
    public static string CountryOf(CultureInfo c)
    {
        if (c.Equals(CultureInfo.InvariantCulture) || c.IsNeutralCulture) return "";
        return new RegionInfo(c.Name).TwoLetterISORegionName;
    }

    /// <summary>The culture's language code; English for the invariant culture.</summary>
    public static string LanguageOf(CultureInfo c) =>
        c.Equals(CultureInfo.InvariantCulture) ? "en" : c.TwoLetterISOLanguageName;

    /// <summary>The language's own name for itself ("español"), without the country.</summary>
    public static string DisplayLanguageOf(CultureInfo c)
    {
        var neutral = c.Equals(CultureInfo.InvariantCulture) ? CultureInfo.GetCultureInfo("en") : c.IsNeutralCulture ? c : c.Parent;
        while (!neutral.Parent.Equals(CultureInfo.InvariantCulture)) neutral = neutral.Parent;
        return neutral.NativeName;
    }
}
