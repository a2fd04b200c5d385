using System.Globalization;

namespace Quorvel.Platform.Device;

/// <summary>The device facts of a desktop: its locale, a kept per-installation id and the app's product name.</summary>
public sealed class DesktopDeviceFacts : IDeviceFacts
{
    private readonly string _dataFolder;
    private readonly Func<CultureInfo> _locale;
    private string? _installationId;

    /// <param name="locale">Reads the locale each time a fact needs it (<see cref="SystemLocale.Read"/> by default).</param>
    public DesktopDeviceFacts(string dataFolder, string productName, Func<CultureInfo>? locale = null)
    {
        _dataFolder = dataFolder;
        ProductName = productName;
        _locale = locale ?? (() => SystemLocale.Read());
    }

    public string LocaleCountry => SystemLocale.CountryOf(_locale());
    public string LocaleLanguage => SystemLocale.LanguageOf(_locale());
    public string LocaleDisplayLanguage => SystemLocale.DisplayLanguageOf(_locale());
    public string SystemLanguage => SystemLanguages.NameOf(_locale());
    public string InstallationId => _installationId ??= Device.InstallationId.ReadOrCreate(_dataFolder);
    public string ProductName { get; }
}
