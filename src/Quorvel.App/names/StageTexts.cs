/*
 * Holds the English and Spanish wording for choosing a dance and for the dancers' controls, as
 * fixed pairs that Texts.Pick resolves by device language.
 */
namespace Quorvel.App.Names;

/// <summary>The words of the dance choice and the dancers' controls.</summary>
public static class StageTexts
{
    /// <summary>
    /// Whole label for the on state; the caller swaps it for StillFaceOff when the setting changes.
    /// </summary>
    public static readonly Phrase StillFaceOn = new("Still face: on", "Cara quieta: sí");
    public static readonly Phrase StillFaceOff = new("Still face: off", "Cara quieta: no");
    public static readonly Phrase ChooseADance = new("Choose a dance", "Elige un baile");
    public static readonly Phrase OneDancer = new("1 dancer", "1 bailarín");
    public static readonly Phrase TwoDancers = new("2 dancers", "2 bailarines");
    public static readonly Phrase Group = new("Group", "Grupo");
    public static readonly Phrase Face1 = new("Face 1", "Cara 1");
    public static readonly Phrase Face2 = new("Face 2", "Cara 2");
}
