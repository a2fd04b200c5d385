using Quorvel.Engine.Core;

namespace Quorvel.Platform.Web;

/// <summary>Drives a view from its surface object, which stays on while the view's own parents may be off.</summary>
internal sealed class WebViewSurface : Component
{
    public WebView? View { get; set; }

    public override void Update()
    {
        if (View is null) return;
        // A view whose object went without its own destroy step (never woken) still ends its page.
        if (View.IsDestroyed || View.Object.IsDestroyed) { View.End(); return; }
        View.SurfaceUpdate();
    }

    public override void LateUpdate()
    {
        if (View is { IsDestroyed: false }) View.ShowPendingFrame();
    }
}
