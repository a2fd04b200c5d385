using Quorvel.Engine.Hosting;
using Quorvel.Platform.Ads;
using Quorvel.Platform.Ads.Exchange;

namespace Quorvel.Platform.Tests.Ads;

/// <summary>A headless game whose stand-in SDKs load from an exchange, stepped against the wall clock.</summary>
public sealed class AdGame : IDisposable
{
    public AdGame(Uri? server, TimeSpan? timeout = null)
    {
        Host = new HeadlessHost(540, 960);
        TestAds.Install(Host.Game, AdExchangeOptions.At(server) with { Timeout = timeout ?? TimeSpan.FromSeconds(8) });
    }

    public HeadlessHost Host { get; }
    public Engine.Core.Game Game => Host.Game;
    public TestAds Ads => TestAds.Of(Game);
    /// <summary>The thread that steps the frames: the game's main thread.</summary>
    public int MainThreadId { get; private set; } = -1;

    /// <summary>Steps frames until the condition holds, up to a generous real-time deadline.</summary>
    public bool Until(Func<bool> condition, double seconds = 15)
    {
        MainThreadId = Environment.CurrentManagedThreadId;
        return Host.StepUntil(condition, seconds);
    }

    /// <summary>Runs this much game time (for timed views), one frame at a time.</summary>
    public void Play(double seconds) => Host.Run(seconds);

    public void Dispose() => Host.Dispose();
}
