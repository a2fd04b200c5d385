/*
 * Checks the facts a desktop reports about its locale and its installation. Locale tests feed
 * made-up environment variables through a lookup function, so the machine's real settings play no
 * part. Installation id tests work on real files in a temporary directory that each test gets for
 * itself and deletes afterwards.
 */
using System.Globalization;
using Quorvel.Platform.Device;

namespace Quorvel.Platform.Tests.Device;

public sealed class DeviceFactsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quorvel-facts-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// For a name not listed, FirstOrDefault gives a default tuple whose Value is null, so the
    /// reader sees an unset variable.
    /// </summary>
    private static CultureInfo Locale(params (string Name, string Value)[] vars) =>
        SystemLocale.Read(n => vars.FirstOrDefault(v => v.Name == n).Value);

    /// <summary>
    /// A null second value leaves LC_ALL unset. In the "C.UTF-8" row LC_ALL wins over LANG, which
    /// gives English with no country although LANG names the US.
    /// </summary>
    [Theory]
    [InlineData("es_ES.UTF-8", null, "ES", "es", "español", "Spanish")]
    [InlineData("pt_BR.UTF-8", null, "BR", "pt", "português", "Portuguese")]
    [InlineData("de", null, "", "de", "Deutsch", "German")]
    [InlineData("zh_CN.UTF-8", null, "CN", "zh", "中文", SystemLanguages.ChineseSimplified)]
    [InlineData("zh_TW.UTF-8", null, "TW", "zh", "中文", SystemLanguages.ChineseTraditional)]
    [InlineData("nb_NO.UTF-8", null, "NO", "nb", "norsk", "Norwegian")]
    [InlineData("en_US.UTF-8", "C.UTF-8", "", "en", "English", "English")]
    [InlineData("sw_KE.UTF-8", null, "KE", "sw", "Kiswahili", SystemLanguages.Unknown)]
    public void The_locale_gives_the_country_language_own_name_and_reported_system_language(
        string lang, string? lcAll, string country, string language, string display, string system)
    {
        var facts = new DesktopDeviceFacts(_dir, "Quorvel", () => Locale(("LANG", lang), ("LC_ALL", lcAll!)));
        Assert.Equal((country, language, system), (facts.LocaleCountry, facts.LocaleLanguage, facts.SystemLanguage));
        // Only the start is compared, which leaves room for longer names such as "norsk bokmål".
        Assert.StartsWith(display, facts.LocaleDisplayLanguage, StringComparison.Ordinal);
    }

    [Fact]
    public void A_locale_variable_naming_no_locale_is_unreadable_rather_than_guessed()
    {
        Assert.Throws<CultureNotFoundException>(() => Locale(("LANG", "xx_QQ.UTF-8")));
        // LC_MESSAGES comes before LANG, so the unusable LANG value does no harm here.
        Assert.Equal("fr-FR", Locale(("LC_MESSAGES", "fr_FR.UTF-8"), ("LANG", "xx_QQ")).Name);
    }

    [Theory]
    [InlineData("Portuguese", "PT")]
    [InlineData("Spanish", "ES")]
    [InlineData("Hebrew", "IW")]
    [InlineData("Chinese", "ZH")]
    [InlineData(SystemLanguages.ChineseSimplified, "EN")]
    [InlineData(SystemLanguages.ChineseTraditional, "EN")]
    [InlineData(SystemLanguages.Unknown, "EN")]
    [InlineData(null, "EN")]
    public void System_language_two_letter_codes(string? language, string code) =>
        Assert.Equal(code, SystemLanguages.TwoLetterCode(language));

    [Fact]
    public void The_installation_id_is_random_made_once_and_kept_across_runs()
    {
        // Two separate objects over one directory stand for two runs of the app.
        var first = new DesktopDeviceFacts(_dir, "Quorvel").InstallationId;
        var again = new DesktopDeviceFacts(_dir, "Quorvel").InstallationId;
        var other = InstallationId.ReadOrCreate(Path.Combine(_dir, "other"));
        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        Assert.NotEqual(Environment.MachineName, first);
        // A damaged file is replaced by a fresh id rather than sent as it is.
        File.WriteAllText(Path.Combine(_dir, InstallationId.FileName), "not an id\n");
        // The result must have the id's form again, which the damaged text lacks.
        Assert.Matches("^[0-9a-f]{32}$", InstallationId.ReadOrCreate(_dir));
    }

    [Fact]
    public void An_installation_id_that_cannot_be_kept_is_a_fact_that_cannot_be_read()
    {
        // A plain file stands where a directory is needed, so nothing can be created below it.
        // ThrowsAny also accepts subclasses of IOException.
        var blocked = Path.Combine(_dir, "file");
        File.WriteAllText(blocked, "");
        Assert.ThrowsAny<IOException>(() => new DesktopDeviceFacts(Path.Combine(blocked, "data"), "Quorvel").InstallationId);
    }
}
