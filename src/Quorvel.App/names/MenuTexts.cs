/*
 * Supplies bilingual texts, fixed ones as shared fields and numbered ones through methods that
 * build a new phrase on each call. The caller chooses the language afterwards, through Phrase.In
 * or Texts.Pick.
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
    public static readonly Phrase ShareTheApp = new("Share the app", "Compartir la app");
    public static readonly Phrase RateUsLabel = new("Rate us", "Valóranos");

    public static readonly Phrase Menu = new("Menu", "Menú");
    public static readonly Phrase Home = new("Home", "Inicio");
    public static readonly Phrase AddFaces = new("Add faces", "Poner caras");
    public static readonly Phrase SeeMyFaces = new("See my faces", "Ver mis caras");

    public static readonly Phrase YourFaces = new("Your faces", "Tus caras");
    /// <summary>
    /// Both languages are filled in before either is chosen, so 2 gives "Face 2" and "Cara 2". The
    /// number is shown as given, with no range check or shift: an index counted from 0 needs 1
    /// added first.
    /// </summary>
    public static Phrase FaceNumber(int number) => new($"Face {number}", $"Cara {number}");
    public static Phrase FaceWithoutPhoto(int number) => new($"Face {number}: no photo yet", $"Cara {number}: aún no hay foto");

    public static readonly Phrase RewardOnItsWay = new("A video to earn a coin is on its way", "Ya viene un vídeo para ganar una moneda");
}
