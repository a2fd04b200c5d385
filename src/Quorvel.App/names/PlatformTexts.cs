using Quorvel.Engine.Core;

namespace Quorvel.App.Names;

/// <summary>
/// The words our platform parts (pickers, camera, share panel) show, which they hold in English: their
/// Spanish, so a Spanish user reads every screen in Spanish. Texts without an entry stay as they are.
/// </summary>
public static class PlatformTexts
{
    private static readonly Dictionary<string, string> Spanish = new(StringComparer.Ordinal)
    {
        ["Select a PNG image"] = "Selecciona una imagen PNG",
        ["PNG images"] = "Imágenes PNG",
        ["JPEG images"] = "Imágenes JPEG",
        ["WebP images"] = "Imágenes WebP",
        ["BMP images"] = "Imágenes BMP",
        ["All images"] = "Todas las imágenes",
        ["Pictures"] = "Imágenes",
        ["Home"] = "Carpeta personal",
        ["Starting camera…"] = "Iniciando la cámara…",
        ["No camera found"] = "No se encontró ninguna cámara",
        ["The camera needs ffmpeg, which is not installed"] = "La cámara necesita ffmpeg, que no está instalado",
        ["The camera could not be opened"] = "No se pudo abrir la cámara",
        ["Saving picture…"] = "Guardando la foto…",
    };

    /// <summary><paramref name="english"/> in the game's language.</summary>
    public static string Localize(Game game, string english) =>
        Texts.IsSpanish(game) && Spanish.TryGetValue(english, out var es) ? es : english;

    /// <summary>Every English text that has a Spanish one (for the check that none is missing).</summary>
    public static IReadOnlyCollection<string> Known => Spanish.Keys;
}
