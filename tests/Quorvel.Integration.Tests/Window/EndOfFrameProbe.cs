using System.Collections;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;

namespace Quorvel.Integration.Tests.Window;

/// <summary>Runs a check in a routine waiting for the end of the frame: after drawing, before showing.</summary>
internal sealed class EndOfFrameProbe : Component
{
    public Action<Game>? Check { get; set; }
    /// <summary>Frames to let pass before the check (uploads, layout).</summary>
    public int AfterFrames { get; set; } = 1;
    public bool Done { get; private set; }
    public int FrameChecked { get; private set; } = -1;

    public override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        for (int i = 0; i < AfterFrames; i++) yield return null;
        yield return WaitForEndOfFrame.Instance;
        FrameChecked = Game.Time.FrameCount;
        Check?.Invoke(Game);
        Done = true;
    }

    /// <summary>Adds a probe, steps the game until it has run, and rethrows what the check threw.</summary>
    public static void Run(Game game, Action<Game> check, int afterFrames = 1)
    {
        Exception? failure = null;
        var probe = game.CreateObject("Probe").AddComponent<EndOfFrameProbe>();
        probe.AfterFrames = afterFrames;
        probe.Check = g =>
        {
            try { check(g); }
            catch (Exception e) { failure = e; }
        };
        for (int i = 0; i < afterFrames + 10 && !probe.Done; i++) game.Step(1f / 60f);
        if (failure is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
        Assert.True(probe.Done, "The end-of-frame check never ran.");
    }
}
