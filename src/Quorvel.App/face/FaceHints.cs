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

    /// <summary>A hint's one line, in Spanish or English.</summary>
    public static string Text(FaceHint hint, bool spanish) => (hint, spanish) switch
    {
        (FaceHint.Unavailable, false) => "Automatic framing is off here: frame the face by hand",
        (FaceHint.Unavailable, true) => "Sin encuadre automático aquí: encuadra la cara a mano",
        (FaceHint.NoFace, false) => "No face found: drag and zoom to frame it",
        (FaceHint.NoFace, true) => "No se ve ninguna cara: arrastra y haz zoom para encuadrarla",
        (FaceHint.NotInMask, false) => "No face in the mask: drag and zoom to frame it",
        (FaceHint.NotInMask, true) => "No hay ninguna cara en la máscara: arrastra y haz zoom para encuadrarla",
        (FaceHint.TooSmall, false) => "This picture is too small to look good: pick a larger photo",
        (FaceHint.TooSmall, true) => "Esta imagen es demasiado pequeña para verse bien: elige una foto más grande",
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
