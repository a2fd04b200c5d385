using Quorvel.Engine.Core;

namespace Quorvel.App.Names;

/// <summary>
/// The words our platform parts (pickers, camera, share panel) and the square-frame face screen's notice show, which they hold in English: their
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
        ["Desktop"] = "Escritorio",
        ["Downloads"] = "Descargas",
        ["Select an image"] = "Elige una imagen",
        ["Starting camera…"] = "Iniciando la cámara…",
        ["No camera found"] = "No se encontró ninguna cámara",
        ["The camera needs ffmpeg, which is not installed"] = "La cámara necesita ffmpeg, que no está instalado",
        ["The camera could not be opened"] = "No se pudo abrir la cámara",
        ["Saving picture…"] = "Guardando la foto…",
        ["“{0}” is not there any more: pick the photo again"] = "«{0}» ya no está: vuelve a elegir la foto",
        ["“{0}” can't be read: check its permissions or pick another photo"] = "No se puede leer «{0}»: revisa sus permisos o elige otra foto",
        ["“{0}” is too large to open: pick a smaller photo"] = "«{0}» es demasiado grande: elige una foto más pequeña",
        ["“{0}” is not a photo Quorvel can open: pick a JPEG, PNG, WebP or BMP file"] = "«{0}» no es una foto que Quorvel pueda abrir: elige un archivo JPEG, PNG, WebP o BMP",
        ["“{0}” is damaged and can't be opened: pick another photo"] = "«{0}» está dañada y no se puede abrir: elige otra foto",
        ["The framed face could not be saved to “{0}”: check that the folder can be written, then confirm again"] =
            "No se pudo guardar la cara encuadrada en «{0}»: comprueba que se puede escribir en la carpeta y vuelve a confirmar",
    };

    /// <summary><paramref name="english"/> in the game's language.</summary>
    public static string Localize(Game game, string english) =>
        Texts.IsSpanish(game) && Spanish.TryGetValue(english, out var es) ? es : english;

    /// <summary>Every English text that has a Spanish one (for the check that none is missing).</summary>
    public static IReadOnlyCollection<string> Known => Spanish.Keys;
}
