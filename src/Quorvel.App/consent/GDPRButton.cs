using Quorvel.Engine.Core;

namespace Quorvel.App.Consent;

/// <summary>The splash settings' ad-settings entry: only European users see it.</summary>
public sealed class GDPRButton : Component
{
    public override void Start()
    {
        if (!ZuGDPRPopup.isEurope()) Object.SetActive(false);
    }
}
