using Quorvel.App.Ads.Mediation;

namespace Quorvel.App.Tests.Ads.House;

/// <summary>The mediation clock set to whole seconds since 1970 while in use.</summary>
internal sealed class FixedClock : TimeProvider, IDisposable
{
    public FixedClock(long seconds)
    {
        Seconds = seconds;
        PubliController.reloj = this;
    }

    public long Seconds { get; set; }

    public override DateTimeOffset GetUtcNow() => DateTimeOffset.FromUnixTimeSeconds(Seconds);

    public void Dispose() => PubliController.reloj = System;
}
