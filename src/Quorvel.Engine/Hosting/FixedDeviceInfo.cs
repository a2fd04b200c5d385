namespace Quorvel.Engine.Hosting;

/// <summary>Device figures given by hand, for tests.</summary>
public sealed record FixedDeviceInfo(
    int GraphicsMemoryMB = 4096,
    int SystemMemoryMB = 8192,
    int ProcessorCount = 8,
    int ProcessorFrequencyMHz = 2400,
    string SystemLanguage = "English",
    string LanguageCode = "en",
    string CountryCode = "US") : IDeviceInfo;
