/*
 * Gives one shared spelling to the names under which settings are stored, so that code writing a
 * value and code reading it meet at the same entry. HdExport, for example, passes Landscape to the
 * live game's Store.GetInt. The strings are the stored names themselves: changing one leaves
 * values saved under the old name unread.
 */
namespace Quorvel.App.Names;

/// <summary>Names of the stored settings the app keeps.</summary>
public static class StoredKeys
{
    public const string Personaje1 = "personaje1";
    public const string Personaje2 = "personaje2";
    /// <summary>
    /// A group dance also reads 2 here, so check GroupDancers first to tell it from a dance for
    /// two.
    /// </summary>
    public const string NumCharacters = "numCharacters";
    /// <summary>Dancers of a group dance (3 to 5), 0 when the dance has one or two; "numCharacters" says 2 meanwhile.</summary>
    public const string GroupDancers = "groupDancers";
    /// <summary>Boy (1) or girl (2) of group dancers 3 to 5.</summary>
    public const string Personaje3 = "personaje3";
    public const string Personaje4 = "personaje4";
    public const string Personaje5 = "personaje5";
    public const string PjActivo = "pjActivo";
    public const string Baile = "baile";
    public const string MaterialCaraInicializada1 = "materialCaraInicializada1";
    public const string MaterialCaraInicializada2 = "materialCaraInicializada2";
    public const string MaterialCaraInicializada3 = "materialCaraInicializada3";
    public const string MaterialCaraInicializada4 = "materialCaraInicializada4";
    public const string MaterialCaraInicializada5 = "materialCaraInicializada5";
    /// <summary>
    /// HdExport films at 1920 × 1080 when this is 1 and at 1080 × 1920 otherwise, with 0 as the
    /// default.
    /// </summary>
    public const string Landscape = "Landscape";
    public const string CalidadMaxima = "CalidadMaxima";
    public const string Borrar = "borrar";
    public const string StillFace = "StillFace";
    public const string BorrarRuta = "borrarRuta";
    public const string NumToAsk = "NumToAsk";
    public const string NumTimesShared = "NumTimesShared";
    public const string IsRated = "IsRated";
    public const string RateToSend = "RateToSend";
    public const string StopLoading = "stopLoading";
    public const string ImagesPath = "imagesPath";
    public const string Coins = "Coins";
    public const string GdprAceptado = "GDPR_Aceptado";
    public const string Registrada = "registrada";
}
