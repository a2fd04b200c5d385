namespace Quorvel.App.Widgets;

/// <summary>The colour families of the app's buttons.</summary>
public enum ButtonStyle
{
    /// <summary>Pink with white text: the one main action of a screen.</summary>
    Primary,
    /// <summary>Cyan with white text.</summary>
    Secondary,
    /// <summary>Gold with dark text.</summary>
    Accent,
    /// <summary>White with dark text, for light cards and lists.</summary>
    Light,
    /// <summary>Translucent white over the dark backdrop.</summary>
    Glass,
    /// <summary>Pale lavender with dark text, for buttons on a white card.</summary>
    Soft,
}
