namespace Quorvel.Engine.Hosting;

/// <summary>Figures of the machine the app runs on.</summary>
public interface IDeviceInfo
{
    int GraphicsMemoryMB { get; }

    /// <summary>How <see cref="GraphicsMemoryMB"/> was found (reported, or estimated from what).</summary>
    string GraphicsMemorySource => "given";
    int SystemMemoryMB { get; }
    int ProcessorCount { get; }
    int ProcessorFrequencyMHz { get; }

    /// <summary>The system language as an English name ("Spanish", "English", …).</summary>
    string SystemLanguage { get; }

    /// <summary>The system language as a two-letter code ("es", "en", …).</summary>
    string LanguageCode { get; }

    /// <summary>The system region as a two-letter country code ("ES", "US", …), or "" when unknown.</summary>
    string CountryCode { get; }
}
