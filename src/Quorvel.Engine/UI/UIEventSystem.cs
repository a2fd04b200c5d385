/*
 * Turns the game's pointer input into calls on UI handler components. Process handles the wheel
 * first, then a press or a drag, then a release, finding targets by walking the drawn graphics
 * from front to back. The object hit by a press is remembered until release, so drags and the
 * release go to it wherever the pointer has moved. Events climb from the hit object to the nearest
 * ancestor with an active handler, which lets a label inside a button press the button.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;

namespace Quorvel.Engine.UI;

/// <summary>Sends the pointer (touch 0 or the mouse) to the UI: presses, releases, clicks, drags and the wheel.</summary>
public sealed class UIEventSystem
{
    private readonly Game _game;
    private SceneObject? _pressed;
    private Vector2 _pressPosition;
    /// <summary>
    /// Moves only on a press or a sent drag, so each drag's delta is measured from the previous
    /// one.
    /// </summary>
    private Vector2 _lastPosition;

    internal UIEventSystem(Game game) => _game = game;

    /// <summary>The object the current press began on, if any.</summary>
    public SceneObject? PressedObject => _pressed is { IsAlive: true } ? _pressed : null;

    /// <summary>Every graphic of every active canvas in the order they are drawn (last is on top).</summary>
    public List<UIGraphic> GraphicsInDrawOrder()
    {
        var list = new List<UIGraphic>();
        GraphicsInDrawOrder(list);
        return list;
    }

    /// <summary>
    /// Scratch list reused between calls to avoid allocating, and emptied after use so it holds no
    /// canvases.
    /// </summary>
    private readonly List<Canvas> _roots = new();

    /// <summary>Fills <paramref name="into"/> (cleared first) with the drawn graphics, back to front; for per-frame callers.</summary>
    public void GraphicsInDrawOrder(List<UIGraphic> into)
    {
        into.Clear();
        _roots.Clear();
        // Nested canvases are skipped because Collect reaches them from their root; adding them
        // too would list their graphics twice.
        foreach (var c in _game.AllActive<Canvas>())
            if (c.Object.Parent?.GetComponentInParent<Canvas>() is null) _roots.Add(c);
        // Insertion sort keeps canvases of equal order in creation order, like the stable sort it replaces.
        for (int i = 1; i < _roots.Count; i++)
        {
            var c = _roots[i];
            int j = i - 1;
            while (j >= 0 && _roots[j].SortOrder > c.SortOrder) { _roots[j + 1] = _roots[j]; j--; }
            _roots[j + 1] = c;
        }
        foreach (var c in _roots) Collect(c.Object, into);
        _roots.Clear();
    }

    /// <summary>
    /// Adds an object's own graphics before its children's, so children come later and lie on top.
    /// An inactive object hides its whole subtree.
    /// </summary>
    private static void Collect(SceneObject o, List<UIGraphic> list)
    {
        if (!o.ActiveInHierarchy) return;
        foreach (var comp in o.Components)
            if (comp is UIGraphic g && g.Enabled && !g.IsDestroyed) list.Add(g);
        foreach (var child in o.Children) Collect(child, list);
    }

    /// <summary>The topmost object whose graphic takes presses at the screen point, or null.</summary>
    public SceneObject? RaycastTop(Vector2 screen)
    {
        // Scans from the end because the last graphic drawn is the one in front. Graphics that
        // take no presses let the point through to those behind.
        var all = GraphicsInDrawOrder();
        for (int i = all.Count - 1; i >= 0; i--)
        {
            var g = all[i];
            if (!g.RaycastTarget) continue;
            var r = g.Rect;
            if (r is not null && r.ContainsScreenPoint(screen)) return g.Object;
        }
        return null;
    }

    /// <summary>Every object whose graphic takes presses at the point, topmost first.</summary>
    public List<SceneObject> RaycastAll(Vector2 screen)
    {
        var hits = new List<SceneObject>();
        var all = GraphicsInDrawOrder();
        for (int i = all.Count - 1; i >= 0; i--)
        {
            var g = all[i];
            if (g.RaycastTarget && g.Rect is { } r && r.ContainsScreenPoint(screen)) hits.Add(g.Object);
        }
        return hits;
    }

    public bool IsPointerOverUI(Vector2 screen) => RaycastTop(screen) is not null;

    internal void Process()
    {
        var input = _game.Input;
        var pos = input.PointerPosition;
        if (input.Scroll != Vector2.Zero)
        {
            var over = RaycastTop(pos);
            var handler = FindHandler<IScrollHandler>(over);
            handler?.OnScroll(new PointerEvent { Position = pos, ScrollDelta = input.Scroll });
        }
        if (input.PointerDown)
        {
            _pressed = RaycastTop(pos);
            _pressPosition = pos;
            _lastPosition = pos;
            int clicks = input.TouchCount > 0 ? input.GetTouch(0).TapCount : 1;
            // The target may be null when the press missed the UI; Send then does nothing.
            Send<IPointerDownHandler>(_pressed, h => h.OnPointerDown(new PointerEvent { Position = pos, PressPosition = pos, ClickCount = clicks }));
        }
        else if (input.PointerHeld && _pressed is not null && pos != _lastPosition)
        {
            var delta = pos - _lastPosition;
            _lastPosition = pos;
            Send<IDragHandler>(_pressed, h => h.OnDrag(new PointerEvent { Position = pos, Delta = delta, PressPosition = _pressPosition }));
        }
        // Tested separately from the press, so a press and release seen in the same call still
        // both get delivered.
        if (input.PointerUp)
        {
            // Goes through the property so that an object destroyed during the press gets neither
            // release nor click.
            var pressed = PressedObject;
            _pressed = null;
            if (pressed is null) return;
            var ev = new PointerEvent { Position = pos, PressPosition = _pressPosition, ClickCount = 1 };
            Send<IPointerUpHandler>(pressed, h => h.OnPointerUp(ev));
            // A click needs the release over the same control that took the press.
            var over = RaycastTop(pos);
            var clickTarget = FindHandlerObject<IPointerClickHandler>(pressed);
            // The release may land on a different child: press a button's label, let go over its
            // icon, and the button still gets the click.
            if (clickTarget is not null && over is not null && IsSelfOrAncestor(clickTarget, over))
                Send<IPointerClickHandler>(clickTarget, h => h.OnPointerClick(ev));
        }
    }

    private static bool IsSelfOrAncestor(SceneObject maybeAncestor, SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent) if (p == maybeAncestor) return true;
        return false;
    }

    private static T? FindHandler<T>(SceneObject? o) where T : class
    {
        var obj = FindHandlerObject<T>(o);
        return obj?.GetComponents<T>().FirstOrDefault(h => h is Component c && c.IsActiveAndEnabled);
    }

    /// <summary>
    /// Returns the nearest object, starting with o itself, that has an active and enabled handler
    /// of type T; disabled handlers are passed over and the search goes on upwards.
    /// </summary>
    private static SceneObject? FindHandlerObject<T>(SceneObject? o) where T : class
    {
        for (var p = o; p is not null; p = p.Parent)
            foreach (var h in p.GetComponents<T>())
                if (h is Component c && c.IsActiveAndEnabled) return p;
        return null;
    }

    private void Send<T>(SceneObject? o, Action<T> call) where T : class
    {
        var target = FindHandlerObject<T>(o);
        if (target is null) return;
        // Iterates over a copy and checks each handler again, since an earlier one may disable or
        // remove others. An exception is logged per handler, so the remaining ones still run.
        foreach (var h in target.GetComponents<T>().ToArray())
        {
            if (h is not Component c || !c.IsActiveAndEnabled) continue;
            try { call(h); }
            catch (Exception e) { _game.Log.Error($"UI handler {h.GetType().Name} on '{target.Name}': {e}"); }
        }
    }
}
