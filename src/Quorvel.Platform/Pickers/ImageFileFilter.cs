namespace Quorvel.Platform.Pickers;

/// <summary>Which picture files a pick shows: one kind (from a MIME type) or every picture the loader reads.</summary>
public sealed record ImageFileFilter(string Label, IReadOnlyList<string> Extensions)
{
    /// <summary>Every kind of picture the loader reads.</summary>
    public static readonly ImageFileFilter AllImages = new("All images", [".png", ".jpg", ".jpeg", ".webp", ".bmp"]);

    /// <summary>
    /// The filter a MIME type asks for: "image/png" → PNG files, "image/jpeg" → JPEG files, and so on;
    /// "image/*", an empty type or one the loader does not read → all images.
    /// </summary>
    public static ImageFileFilter FromMime(string? mime)
    {
        var m = (mime ?? "").Trim().ToLowerInvariant();
        int semicolon = m.IndexOf(';', StringComparison.Ordinal);
        if (semicolon >= 0) m = m[..semicolon].Trim();
        return m switch
        {
            "image/png" => new ImageFileFilter("PNG images", [".png"]),
            "image/jpeg" or "image/jpg" or "image/pjpeg" => new ImageFileFilter("JPEG images", [".jpg", ".jpeg"]),
            "image/webp" => new ImageFileFilter("WebP images", [".webp"]),
            "image/bmp" or "image/x-bmp" or "image/x-ms-bmp" => new ImageFileFilter("BMP images", [".bmp"]),
            _ => AllImages,
        };
    }

    public bool IsAll => ReferenceEquals(this, AllImages) || Extensions.Count == AllImages.Extensions.Count && Extensions.All(AllImages.Extensions.Contains);

    /// <summary>Whether a file name has one of the filter's extensions (any letter case).</summary>
    public bool Matches(string fileName)
    {
        var ext = Path.GetExtension(fileName);
        foreach (var e in Extensions)
            if (string.Equals(e, ext, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>Glob patterns for file dialogs, both letter cases: "*.png *.PNG".</summary>
    public string Globs() => string.Join(' ', Extensions.SelectMany(e => new[] { "*" + e, "*" + e.ToUpperInvariant() }));
}
