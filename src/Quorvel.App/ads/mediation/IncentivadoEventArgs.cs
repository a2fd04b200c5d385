namespace Quorvel.App.Ads.Mediation;

/// <summary>Payload of the mediation layer's rewarded-video events: the key of the network that raised it.</summary>
public sealed class IncentivadoEventArgs : EventArgs
{
    public string Red = "Unknown";

    public void setRed(string r) => Red = r;

    public string getRed() => Red;
}
