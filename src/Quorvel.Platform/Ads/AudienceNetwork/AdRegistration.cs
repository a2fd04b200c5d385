using Quorvel.Engine.Core;

namespace Quorvel.Platform.Ads.AudienceNetwork;

/// <summary>Ties ad objects to the scene object they were registered with: they go when it goes.</summary>
internal sealed class AdRegistration : Component
{
    private readonly List<AudienceNetworkAd> _ads = new();

    public static void Add(SceneObject owner, AudienceNetworkAd ad)
    {
        var reg = owner.GetComponent<AdRegistration>() ?? owner.AddComponent<AdRegistration>();
        reg._ads.RemoveAll(a => a.IsDisposed);
        reg._ads.Add(ad);
    }

    public override void OnDestroy()
    {
        foreach (var ad in _ads.ToArray()) ad.Dispose();
        _ads.Clear();
    }
}
