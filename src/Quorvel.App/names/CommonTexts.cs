/*
 * Pairs button labels in English and Spanish, and a caller picks one with Phrase.In or Texts.Pick.
 */
namespace Quorvel.App.Names;

/// <summary>The buttons many screens share.</summary>
public static class CommonTexts
{
    public static readonly Phrase Cancel = new("Cancel", "Cancelar");
    public static readonly Phrase Close = new("Close", "Cerrar");
    public static readonly Phrase Save = new("Save", "Guardar");
    public static readonly Phrase Ok = new("OK", "Vale");
}
