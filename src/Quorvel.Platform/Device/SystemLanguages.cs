using System.Globalization;

namespace Quorvel.Platform.Device;

/// <summary>System languages by English name, the way a phone reports them; and the two-letter code of each.</summary>
public static class SystemLanguages
{
    public const string ChineseSimplified = "Chinese Simplified";
    public const string ChineseTraditional = "Chinese Traditional";
    public const string Unknown = "Unknown";

    private static readonly Dictionary<string, string> CodeOfName = new(StringComparer.Ordinal)
    {
        ["Afrikaans"] = "AF", ["Arabic"] = "AR", ["Basque"] = "EU", ["Belarusian"] = "BY", ["Bulgarian"] = "BG",
        ["Catalan"] = "CA", ["Chinese"] = "ZH", ["Czech"] = "CS", ["Danish"] = "DA", ["Dutch"] = "NL",
        ["English"] = "EN", ["Estonian"] = "ET", ["Faroese"] = "FO", ["Finnish"] = "FI", ["French"] = "FR",
        ["German"] = "DE", ["Greek"] = "EL", ["Hebrew"] = "IW", ["Hungarian"] = "HU", ["Icelandic"] = "IS",
        ["Indonesian"] = "IN", ["Italian"] = "IT", ["Japanese"] = "JA", ["Korean"] = "KO", ["Latvian"] = "LV",
        ["Lithuanian"] = "LT", ["Norwegian"] = "NO", ["Polish"] = "PL", ["Portuguese"] = "PT", ["Romanian"] = "RO",
        ["Russian"] = "RU", ["Serbo-Croatian"] = "SH", ["Slovak"] = "SK", ["Slovenian"] = "SL", ["Spanish"] = "ES",
        ["Swedish"] = "SV", ["Thai"] = "TH", ["Turkish"] = "TR", ["Ukrainian"] = "UK", ["Vietnamese"] = "VI",
    };

    // The ISO codes whose language a phone reports under another name than .NET's.
    private static readonly Dictionary<string, string> NameOfCode = new(StringComparer.Ordinal)
    {
        ["nb"] = "Norwegian", ["nn"] = "Norwegian", ["no"] = "Norwegian",
        ["sh"] = "Serbo-Croatian", ["sr"] = "Serbo-Croatian", ["hr"] = "Serbo-Croatian", ["bs"] = "Serbo-Croatian",
        ["sl"] = "Slovenian", ["he"] = "Hebrew", ["id"] = "Indonesian", ["el"] = "Greek", ["be"] = "Belarusian",
    };

    /// <summary>The two-letter code of a reported system language; "EN" for any other report, Chinese simplified and traditional among them.</summary>
    public static string TwoLetterCode(string? systemLanguage) =>
        systemLanguage is not null && CodeOfName.TryGetValue(systemLanguage, out var code) ? code : "EN";

    /// <summary>How a phone would report the language of <paramref name="c"/>.</summary>
    public static string NameOf(CultureInfo c)
    {
        if (c.Equals(CultureInfo.InvariantCulture)) return "English";
        var iso = c.TwoLetterISOLanguageName;
        if (iso == "zh")
        {
            var n = c.Name;
            if (n.Contains("Hant", StringComparison.Ordinal) || n is "zh-TW" or "zh-HK" or "zh-MO") return ChineseTraditional;
            if (n.Contains("Hans", StringComparison.Ordinal) || n is "zh-CN" or "zh-SG") return ChineseSimplified;
            return "Chinese";
        }
        if (NameOfCode.TryGetValue(iso, out var name)) return name;
        var english = CultureInfo.GetCultureInfo(iso).EnglishName;
        return CodeOfName.ContainsKey(english) ? english : Unknown;
    }
}
