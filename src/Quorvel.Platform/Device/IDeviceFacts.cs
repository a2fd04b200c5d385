namespace Quorvel.Platform.Device;

/// <summary>
/// What the app tells its makers' servers about the device: the locale, the system language, an id
/// of this installation and the product name. A fact that can't be read throws.
/// </summary>
public interface IDeviceFacts
{
    /// <summary>The locale's country as it stands ("ES", "US"); empty when the locale names none.</summary>
    string LocaleCountry { get; }

    /// <summary>The locale's language code ("es", "en").</summary>
    string LocaleLanguage { get; }

    /// <summary>The name of the locale's language in that language ("español", "English").</summary>
    string LocaleDisplayLanguage { get; }

    /// <summary>The system language by its English name, as <see cref="SystemLanguages"/> names them.</summary>
    string SystemLanguage { get; }

    /// <summary>A random id of this installation, made once and kept; never a hardware or machine id.</summary>
    string InstallationId { get; }

    /// <summary>The app's product name ("Quorvel").</summary>
    string ProductName { get; }
}
