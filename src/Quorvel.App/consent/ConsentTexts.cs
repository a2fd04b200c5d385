/*
 * Holds the consent popup's wording as constants, each text in two languages under one name with
 * the ending Es or En, so a new text needs both. PolicySuffix serves both languages and starts
 * with a space because it is appended to a name, as in "Google Admob Ads Policy".
 */
namespace Quorvel.App.Consent;

/// <summary>The consent popup's texts: the Spanish ones the popup sets itself, and our English ones.</summary>
public static class ConsentTexts
{
    /// <summary>
    /// The last sentence announces what comes next, so this text has to stand above the partners'
    /// entries.
    /// </summary>
    public const string GeneralEs =
        "Nos tomamos muy en serio tu derecho a la privacidad y queremos informarte de la manera en que utilizamos tus datos. "
        + "Puedes cambiar tus preferencias en cualquier momento desde el menú de ajustes. \n "
        + "Recogemos datos para mejorar tu experiencia al usar la aplicación. "
        + "Los datos que compartimos con terceros (como controladores de anuncios y anunciantes) se utilizan para asegurarnos de que recibes contenido de calidad y relevante para ti. "
        + "A continuación te mostramos cómo utilizan la información nuestros socios.";
    public const string QuestionEs = "¿Continuar viendo anuncios relevantes para ti?";
    public const string AcceptEs = "Aceptar";
    public const string RejectEs = "Rechazar";
    public const string TitleEs = "Tu privacidad";
    /// <summary>
    /// Relies on there being two buttons, AcceptEs and RejectEs.
    /// </summary>
    public const string ChooseEs = "Elige una de las dos respuestas para continuar.";

    /// <summary>
    /// Matches GeneralEs sentence by sentence, with the line break after the second; a change to
    /// what is said about data belongs in both.
    /// </summary>
    public const string GeneralEn =
        "We take your right to privacy seriously and want you to know how we use your data. "
        + "You can change your choice at any time from the settings menu. \n "
        + "We collect data to improve your experience of the app. "
        + "The data we share with third parties (such as ad networks and advertisers) is used to make sure the ads you see are good and relevant to you. "
        + "Below you can see how our partners use this information.";
    public const string QuestionEn = "Keep seeing ads that are relevant to you?";
    public const string AcceptEn = "Accept";
    public const string RejectEn = "Reject";
    public const string TitleEn = "Your privacy";
    public const string ChooseEn = "Choose one of the two answers to go on.";

    /// <summary>What a policy link reads after the network's public name.</summary>
    public const string PolicySuffix = " Ads Policy";
}
