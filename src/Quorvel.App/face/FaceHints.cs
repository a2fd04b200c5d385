using Quorvel.Platform.Faces;

namespace Quorvel.App.Face;

/// <summary>The photo-quality hints of the framing screen: each only when true, none blocking confirm.</summary>
public static class FaceHints
{
    /// <summary>Above this many captured pixels per photo pixel the face is blown up more than twice over.</summary>
    public const float MaxUpscale = 2f;

    /// <summary>
    /// Below this variance of the Laplacian (face crop at a fixed size, stretched to full contrast) a photo
    /// reads as blurred: a sharp face scores in the hundreds, a 3-pixel blur on a 400-pixel face about 60.
    /// </summary>
    public const double BlurThreshold = 50;

    /// <summary>Below this mean luma (0–255) of the face the photo is too dark to read well.</summary>
    public const double DarkThreshold = 55;

    /// <summary>The hints for <paramref name="report"/>, the face chosen in it and how much the capture enlarges its pixels.</summary>
    public static IReadOnlyList<FaceHint> For(FaceReport report, FoundFace? chosen, float upscale)
    {
        ArgumentNullException.ThrowIfNull(report);
        if (report.Failure is not null) return [FaceHint.Unavailable];
        if (chosen is null) return [FaceHint.NoFace];
        var hints = new List<FaceHint>();
        if (!chosen.HasEyes) hints.Add(FaceHint.TurnedAway);
        if (upscale > MaxUpscale) hints.Add(FaceHint.Small);
        if (report.Sharpness < BlurThreshold) hints.Add(FaceHint.Blurred);
        if (report.Brightness < DarkThreshold) hints.Add(FaceHint.Dark);
        return hints;
    }

    /// <summary>A hint's one line, in Spanish or English.</summary>
    public static string Text(FaceHint hint, bool spanish) => (hint, spanish) switch
    {
        (FaceHint.Unavailable, false) => "Automatic framing is off here: frame the face by hand",
        (FaceHint.Unavailable, true) => "Sin encuadre automático aquí: encuadra la cara a mano",
        (FaceHint.NoFace, false) => "No face found: drag and zoom to frame it",
        (FaceHint.NoFace, true) => "No se ve ninguna cara: arrastra y haz zoom para encuadrarla",
        (FaceHint.TurnedAway, false) => "The face looks turned away: a front view works best",
        (FaceHint.TurnedAway, true) => "La cara parece girada: mejor de frente",
        (FaceHint.Small, false) => "The face is small in this photo: a closer one looks sharper",
        (FaceHint.Small, true) => "La cara sale pequeña: una foto más cercana se verá más nítida",
        (FaceHint.Blurred, false) => "This photo looks blurred",
        (FaceHint.Blurred, true) => "Esta foto parece borrosa",
        (FaceHint.Dark, false) => "This photo is dark: more light works best",
        (FaceHint.Dark, true) => "Esta foto está oscura: mejor con más luz",
        _ => "",
    };
}
