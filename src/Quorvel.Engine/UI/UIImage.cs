using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.Engine.UI;

/// <summary>A picture: a sprite tinted by the colour, or a plain shape in the colour when there is no sprite.</summary>
public sealed class UIImage : UIGraphic
{
    public Sprite? Sprite { get; set; }
    /// <summary>Fits the sprite inside the rectangle without stretching it.</summary>
    public bool PreserveAspect { get; set; }
    public ImageShape Shape { get; set; } = ImageShape.Rectangle;
    /// <summary>Corner radius in layout units for rounded rectangles.</summary>
    public float CornerRadius { get; set; } = 24f;
    /// <summary>When set, a vertical gradient from <see cref="UIGraphic.Color"/> at the top to this at the bottom.</summary>
    public ColorF? GradientBottom { get; set; }
    public ColorF OutlineColor { get; set; } = ColorF.Clear;
    public float OutlineWidth { get; set; }
}
