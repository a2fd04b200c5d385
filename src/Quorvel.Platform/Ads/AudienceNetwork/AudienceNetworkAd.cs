using Quorvel.Engine.Core;
using Quorvel.Platform.Ads.Exchange;

namespace Quorvel.Platform.Ads.AudienceNetwork;

/// <summary>What the second network's ad objects share: placement id, registration, one load at a time, disposal.</summary>
public abstract class AudienceNetworkAd : IDisposable
{
    private readonly AdLoadSlot _load = new();

    protected AudienceNetworkAd(Game game, string placementId)
    {
        Game = game;
        PlacementId = placementId;
    }

    public Game Game { get; }
    public string PlacementId { get; }
    public bool IsDisposed { get; private set; }

    /// <summary>The scene object this ad was registered with; the ad is disposed when that object goes.</summary>
    public SceneObject? Owner { get; private set; }

    protected AdCreative? Loaded { get; set; }

    public void Register(SceneObject owner)
    {
        Owner = owner;
        AdRegistration.Add(owner, this);
    }

    /// <summary>A loaded ad that has not been shown or disposed.</summary>
    public bool IsValid() => Loaded is not null && !IsDisposed;

    protected abstract string Format { get; }

    public void LoadAd()
    {
        if (IsDisposed) return;
        Loaded = null;
        // This network's requests carry no extras.
        _load.Start(TestAds.Of(Game), AudienceNetworkNames.Network, Format, PlacementId, [], answer =>
        {
            if (IsDisposed) return;
            Loaded = answer.Creative;
            if (answer.Creative is { } c) OnLoaded(c);
            else OnFailed(answer.Error ?? "No fill");
        });
    }

    protected abstract void OnLoaded(AdCreative creative);

    protected abstract void OnFailed(string error);

    protected abstract void RemoveView();

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Loaded = null;
        _load.Cancel();
        RemoveView();
        GC.SuppressFinalize(this);
    }
}
