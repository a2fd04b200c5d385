using Quorvel.Engine.Core;
using Quorvel.Engine.UI;

namespace Quorvel.Platform.Web;

/// <summary>Takes the pointer over a view's picture (so nothing below gets it) and hands it to the page.</summary>
internal sealed class WebViewInput : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler, IScrollHandler
{
    public WebView? View { get; set; }

    public void OnPointerDown(PointerEvent e) => View?.PointerDown(e.Position, e.ClickCount);

    public void OnPointerUp(PointerEvent e) => View?.PointerUp(e.Position, e.ClickCount);

    public void OnDrag(PointerEvent e) => View?.PointerMove(e.Position);

    public void OnScroll(PointerEvent e) => View?.Scroll(e.Position, e.ScrollDelta);
}
