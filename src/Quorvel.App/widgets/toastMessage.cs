using System.Collections;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;

namespace Quorvel.App.Widgets;

/// <summary>
/// A short message on one text control: fades in, holds, fades out, then the control is switched off.
/// The routines run on this script's object, so it must not be the text control's own object.
/// </summary>
public sealed class toastMessage : Component
{
    public const float FadeSeconds = 0.5f;

    /// <summary>The control that shows the message; off between toasts.</summary>
    public UIText? txt;

    public void showToast(string s) => showToast(s, 2);

    public void showToast(string text, int duration) => StartRoutine(showToastCOR(text, duration));

    public IEnumerator showToastCOR(string text, int duration)
    {
        var control = txt;
        if (control is null) yield break;
        control.Text = text;
        control.Object.SetActive(true);
        yield return fadeInAndOut(control, true, FadeSeconds);
        float counter = 0;
        while (counter < duration)
        {
            counter += Game.Time.DeltaTime;
            yield return null;
        }
        yield return fadeInAndOut(control, false, FadeSeconds);
        control.Object.SetActive(false);
        control.Color = new ColorF(1, 1, 1, 1);
    }

    public IEnumerator fadeInAndOut(UIText targetText, bool fadeIn, float duration)
    {
        float a = fadeIn ? 0f : 1f, b = fadeIn ? 1f : 0f;
        float counter = 0;
        while (counter < duration)
        {
            counter += Game.Time.DeltaTime;
            targetText.Color = new ColorF(0, 0, 0, a + (b - a) * Math.Min(counter / duration, 1f));
            yield return null;
        }
    }
}
