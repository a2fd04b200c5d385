namespace Quorvel.Platform.Pickers;

/// <summary>Settings of the gallery picker.</summary>
public sealed record GalleryPickerOptions
{
    /// <summary>Uses the desktop's file dialog when there is one.</summary>
    public bool UseNativeDialog { get; init; } = true;

    /// <summary>Where the in-app picker may browse; null for the Pictures and home folders.</summary>
    public Func<IReadOnlyList<BrowseRoot>>? Roots { get; init; }

    /// <summary>Environment lookup (for the display and desktop variables).</summary>
    public Func<string, string?> Environment { get; init; } = System.Environment.GetEnvironmentVariable;

    /// <summary>Program lookup for the dialog programs.</summary>
    public Func<string, string?> FindProgram { get; init; } = NativeFileDialog.FindOnPath;

    public int ThumbnailSize { get; init; } = 192;

    /// <summary>The picker's own words (title, filter and place names) in the user's language.</summary>
    public Func<string, string> Localize { get; init; } = text => text;

    /// <summary>Stored-settings key of the filter chosen last (1 = all images), so the next pick starts on it.</summary>
    public string FilterKey { get; init; } = "galleryFilter";
}
