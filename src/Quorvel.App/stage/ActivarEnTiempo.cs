using System.Collections;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;

namespace Quorvel.App.Stage;

/// <summary>Keeps three menu buttons from being pressed for the first two seconds of the scene.</summary>
public sealed class ActivarEnTiempo : Component
{
    public UIButton? selfButton, settings, moreapps;

    public override void Start()
    {
        SetAll(false);
        StartRoutine(Unlock());
    }

    private IEnumerator Unlock()
    {
        yield return new WaitForSeconds(2f);
        SetAll(true);
    }

    private void SetAll(bool on)
    {
        if (settings is not null) settings.Interactable = on;
        if (moreapps is not null) moreapps.Interactable = on;
        if (selfButton is not null) selfButton.Interactable = on;
    }
}
