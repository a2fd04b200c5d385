using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.UI;

namespace Quorvel.App.Shell;

/// <summary>
/// Escape presses the screen's own back button, as a desktop user expects; an open rate-us dialog
/// is closed first instead.
/// </summary>
public sealed class BackKey : Component
{
    public UIButton? button;
    public RateUs? dialog;

    public override void Update()
    {
        if (!Game.Input.GetKeyDown(Key.Escape)) return;
        if (dialog is { IsDestroyed: false } d && d.Object.ActiveInHierarchy)
        {
            // While its thank-you closing runs the dialog finishes on its own; cutting it short would leave it broken.
            if (d.mainMessageCanvas is null || d.mainMessageCanvas.ActiveSelf) d.CloseRateUs();
            return;
        }
        if (button is { IsDestroyed: false, Interactable: true } b && b.Object.ActiveInHierarchy) b.Click();
    }
}
