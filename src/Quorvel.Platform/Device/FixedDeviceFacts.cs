namespace Quorvel.Platform.Device;

/// <summary>Device facts given by hand (tests, demos).</summary>
public sealed record FixedDeviceFacts(
    string LocaleCountry = "US",
    string LocaleLanguage = "en",
    string LocaleDisplayLanguage = "English",
    string SystemLanguage = "English",
    string InstallationId = "0123456789abcdef0123456789abcdef",
    string ProductName = "Quorvel") : IDeviceFacts;
