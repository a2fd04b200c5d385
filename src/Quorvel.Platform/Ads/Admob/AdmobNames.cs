namespace Quorvel.Platform.Ads.Admob;

internal static class AdmobNames
{
    /// <summary>The network's name on the exchange.</summary>
    public const string Network = "Admob";

    /// <summary>The name the ads carry beside the "Test ad" mark.</summary>
    public const string PublicName = "Google AdMob";
}
