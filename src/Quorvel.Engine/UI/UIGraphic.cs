using Quorvel.Engine.Core;

namespace Quorvel.Engine.UI;

/// <summary>Something the UI draws in its object's rectangle.</summary>
public abstract class UIGraphic : Component
{
    public ColorF Color { get; set; } = ColorF.White;

    /// <summary>Whether pointer presses stop at this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    public UIRect? Rect => Object.GetComponent<UIRect>();
}
