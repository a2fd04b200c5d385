using Quorvel.Engine.Core;
using Quorvel.Engine.UI;

namespace Quorvel.App.Shell;

/// <summary>
/// Escape presses the screen's own back button, as a desktop user expects. It sits at the bottom of the
/// back stack while its object is shown, so a dialog, panel or popup over the screen takes Escape first.
/// </summary>
public sealed class BackKey : Component, IBackTarget
{
    public UIButton? button;

    public override void OnEnable() => Game.BackStack.PushUnder(this);

    public override void OnDisable() => Game.BackStack.Remove(this);

    public void OnBack()
    {
        if (button is { IsDestroyed: false, Interactable: true } b && b.Object.ActiveInHierarchy) b.Click();
    }
}
