using Quorvel.App.Ads.Mediation;

namespace Quorvel.App.Tests.Ads.Mediation;

/// <summary>The mediation clock held by hand while it is in use; the system clock comes back on dispose.</summary>
internal sealed class ManualClock : TimeProvider, IDisposable
{
    private DateTimeOffset _now = new(2026, 12, 24, 18, 0, 0, TimeSpan.Zero);

    public ManualClock() => PubliController.reloj = this;

    public override DateTimeOffset GetUtcNow() => _now;

    public void Advance(int seconds) => _now = _now.AddSeconds(seconds);

    public void Dispose() => PubliController.reloj = System;
}
