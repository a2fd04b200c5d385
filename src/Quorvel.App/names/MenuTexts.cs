/*
 * Holds the English and Spanish wording for the splash, the menu, the list of faces and the coins
 * panel. Fixed texts are fields built once, while the two that carry a face number are methods
 * returning a new Phrase per call. Texts.Pick or Phrase.In later takes one language out of the
 * pair.
 */
namespace Quorvel.App.Names;

/// <summary>The words of the splash, the menu, the faces overview and the coins panel.</summary>
public static class MenuTexts
{
    public static readonly Phrase Start = new("Start", "Empezar");
    public static readonly Phrase MoreApps = new("More apps", "Más apps");
    public static readonly Phrase Settings = new("Settings", "Ajustes");
    public static readonly Phrase PrivacyPolicy = new("Privacy policy", "Política de privacidad");
    public static readonly Phrase AdSettings = new("Ad settings", "Ajustes de anuncios");
    /// <summary>
    /// The three Ads texts are alternatives for one state: relevant ads, ads not personalised, or
    /// no answer yet. Keeping the unanswered case apart avoids telling the user that a choice was
    /// made.
    /// </summary>
    public static readonly Phrase AdsRelevant = new("Now: relevant ads", "Ahora: anuncios relevantes");
    public static readonly Phrase AdsNotPersonalised = new("Now: ads not personalised", "Ahora: anuncios no personalizados");
    public static readonly Phrase AdsNotAnswered = new("Not answered yet", "Sin responder todavía");
    public static readonly Phrase ShareTheApp = new("Share the app", "Compartir la app");
    public static readonly Phrase RateUsLabel = new("Rate us", "Valóranos");

    public static readonly Phrase Menu = new("Menu", "Menú");
    public static readonly Phrase Home = new("Home", "Inicio");
    public static readonly Phrase AddFaces = new("Add faces", "Poner caras");
    public static readonly Phrase SeeMyFaces = new("See my faces", "Ver mis caras");

    public static readonly Phrase YourFaces = new("Your faces", "Tus caras");
    /// <summary>
    /// Fills in both languages before one is chosen: FaceNumber(2) holds "Face 2" and "Cara 2". The
    /// number is shown as given, with no range check, so a caller counting from 0 must add 1 first.
    /// </summary>
    public static Phrase FaceNumber(int number) => new($"Face {number}", $"Cara {number}");
    public static Phrase FaceWithoutPhoto(int number) => new($"Face {number}: no photo yet", $"Cara {number}: aún no hay foto");

    public static readonly Phrase QuickFaceMade = new("Framed in the square", "Encuadrada en el cuadrado");
    public static readonly Phrase NoQuickFaceYet = new("No quick face yet: frame a photo in the square to make one",
        "Aún no hay cara rápida: encuadra una foto en el cuadrado para hacerla");
    public static readonly Phrase MakeQuickFace = new("Make a quick face", "Hacer una cara rápida");
    public static readonly Phrase NewQuickFace = new("New quick face", "Nueva cara rápida");
    public static readonly Phrase DancersFaces = new("The dancers' faces", "Las caras de los bailarines");
    /// <summary>
    /// The face numbers are part of the wording here, so this suits one dancer and DanceWithFaces
    /// suits two.
    /// </summary>
    public static readonly Phrase DanceWithFace1 = new("Dance with face 1", "Bailar con la cara 1");
    public static readonly Phrase DanceWithFaces = new("Dance with faces 1 and 2", "Bailar con las caras 1 y 2");

    public static readonly Phrase RewardOnItsWay = new("A video to earn a coin is on its way", "Ya viene un vídeo para ganar una moneda");
}
