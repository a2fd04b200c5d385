using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;

namespace Quorvel.App.Recording;

/// <summary>
/// The player's seek bar: shows how far playback is, and a press or drag along it asks for a new
/// place (a fraction of the video) through <see cref="Seeking"/>.
/// </summary>
public sealed class ReplaySeekBar : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public UIRect? Track;
    public UIRect? Fill;
    public UIRect? Knob;

    /// <summary>Raised with the fraction of the video the user points at.</summary>
    public event Action<double>? Seeking;

    /// <summary>True while the user holds the bar: playback should not move the knob under the finger.</summary>
    public bool IsHeld { get; private set; }

    public double Fraction { get; private set; }

    /// <summary>Moves the fill and the knob to <paramref name="fraction"/> (0 to 1).</summary>
    public void Show(double fraction)
    {
        Fraction = Math.Clamp(double.IsFinite(fraction) ? fraction : 0, 0, 1);
        if (Track is null) return;
        float width = Track.Size.X;
        if (Fill is not null) Fill.SizeDelta = new Vector2((float)(width * Fraction), Fill.SizeDelta.Y);
        if (Knob is not null) Knob.AnchoredPosition = new Vector2((float)(width * Fraction), 0);
    }

    public void OnPointerDown(PointerEvent e)
    {
        IsHeld = true;
        Point(e.Position);
    }

    public void OnDrag(PointerEvent e) => Point(e.Position);

    public void OnPointerUp(PointerEvent e) => IsHeld = false;

    public override void OnDisable() => IsHeld = false;

    private void Point(Vector2 screen)
    {
        if (Track is null) return;
        var r = Track.ScreenRect();
        if (r.Width <= 0) return;
        double f = Math.Clamp((screen.X - r.X) / r.Width, 0, 1);
        Show(f);
        Seeking?.Invoke(f);
    }
}
