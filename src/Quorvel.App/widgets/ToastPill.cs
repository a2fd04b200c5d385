using Quorvel.App.Content.Pictures;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;

namespace Quorvel.App.Widgets;

/// <summary>A light pill behind a toast's text that shows, fades and hides with the text.</summary>
public sealed class ToastPill : Component
{
    public UIText? text;
    public float opacity = 0.94f;

    public override void LateUpdate()
    {
        if (Object.GetComponent<UIImage>() is not { } pill) return;
        float a = text is { IsDestroyed: false } t && t.Object.ActiveInHierarchy ? t.Color.A : 0f;
        pill.Color = Theme.Surface.WithAlpha(a * opacity);
    }
}
