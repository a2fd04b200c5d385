/*
 * Assembles a toast once and returns its script; showToast later switches the text on and fades
 * it, while ToastPill copies the text's alpha to the pill.
 */
using System.Numerics;
using Quorvel.App.Content.Pictures;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;

namespace Quorvel.App.Widgets;

/// <summary>Builds a toast: the script on an always-shown holder, a light pill and the text control (off until a toast runs).</summary>
public static class Toast
{
    public static toastMessage Build(SceneObject canvas, string name, Vector2 anchor, Vector2 position, Vector2? size = null)
    {
        var box = size ?? new Vector2(860, 220);
        var holder = Ui.Rect(canvas, name, anchor, position, box, new Vector2(0.5f));
        var toast = holder.AddComponent<toastMessage>();
        var pill = Ui.Group(holder, "Pill").AddComponent<UIImage>();
        pill.Shape = ImageShape.RoundedRectangle;
        pill.CornerRadius = 56;
        pill.Color = Theme.Surface.WithAlpha(0);
        // The pill stays active at zero alpha between toasts, so it must not take presses.
        pill.RaycastTarget = false;
        // The default box leaves 790 × 180 for the text.
        var text = Ui.Text(holder, "Text", "", new Vector2(0.5f), Vector2.Zero, box - new Vector2(70, 40), Theme.BodySize, ColorF.White, font: "bold");
        // Only the text goes off, since the toast's routines run on the holder.
        text.Object.SetActive(false);
        pill.Object.AddComponent<ToastPill>().text = text;
        toast.txt = text;
        return toast;
    }
}
