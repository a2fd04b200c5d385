using Quorvel.Engine.Core;

namespace Quorvel.Engine.UI;

/// <summary>Text in its object's rectangle, wrapped at words.</summary>
public sealed class UIText : UIGraphic
{
    public UIText() => RaycastTarget = false;

    public string Text { get; set; } = "";
    /// <summary>Height of a line in layout units.</summary>
    public float FontSize { get; set; } = 48f;
    /// <summary>"regular" or "bold": a font in the assets' fonts folder.</summary>
    public string Font { get; set; } = "regular";
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;
    public bool WordWrap { get; set; } = true;
    /// <summary>Shrinks the font until the text fits the rectangle.</summary>
    public bool ShrinkToFit { get; set; } = true;
    public ColorF? ShadowColor { get; set; }
}
