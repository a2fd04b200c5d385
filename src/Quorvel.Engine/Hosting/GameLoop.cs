using Quorvel.Engine.Audio;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Physics2D;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

namespace Quorvel.Engine.Hosting;

/// <summary>The frame loop: one <see cref="Step"/> runs the game's phases and its parts in the frame order.</summary>
/// <remarks><see cref="Component"/>'s remarks give the order. Made by <see cref="GameHosting.Create"/>; main thread only.</remarks>
public sealed class GameLoop
{
    private readonly Game _game;
    private double _fixedAccumulator;
    private System.Numerics.Vector2 _lastPointer;
    private readonly ScreenLook _look = new();

    internal GameLoop(Game game, IInputSource? inputSource)
    {
        _game = game;
        InputSource = inputSource;
        Input = game.Input;
        EventSystem = game.EventSystem;
        Physics2D = game.Physics2D;
        Audio = game.Audio;
        BackStack = game.BackStack;
    }

    /// <summary>Where each frame's touches, pointer and keys come from; null for none.</summary>
    public IInputSource? InputSource { get; set; }

    private GameTime Time => _game.Time;
    private InputState Input { get; }
    private UIEventSystem EventSystem { get; }
    private Physics2DWorld Physics2D { get; }
    private AudioMixer Audio { get; }
    private BackStack BackStack { get; }
    private IGraphicsBackend Graphics => _game.Graphics;

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> of unscaled time.</summary>
    public void Step(float deltaSeconds)
    {
        Time.InFrame = true;
        float unscaled = Math.Clamp(deltaSeconds, 0f, Time.MaximumDeltaTime);
        Time.UnscaledDeltaTime = unscaled;
        Time.DeltaTime = unscaled * Time.TimeScale;
        Time.TimeSinceStart += Time.DeltaTime;
        Time.UnscaledTimeSinceStart += unscaled;

        _game.MainThread.Drain();

        InputSource?.Poll(Input, _game);
        if (HasInput(Input) || Input.PointerPosition != _lastPointer) _game.Pacing.NoteActivity(Time.RealtimeSinceStartup);
        _lastPointer = Input.PointerPosition;
        EventSystem.Process();
        if (Input.GetKeyDown(Key.Escape)) DeliverBack();

        _fixedAccumulator += Time.DeltaTime;
        int steps = 0;
        while (_fixedAccumulator >= Time.FixedDeltaTime && steps < 8)
        {
            _fixedAccumulator -= Time.FixedDeltaTime;
            steps++;
            Time.InFixedStep = true;
            _game.RunFixedUpdates();
            Physics2D.Step(Time.FixedDeltaTime);
            Time.InFixedStep = false;
        }
        if (steps == 8) _fixedAccumulator = 0;

        _game.RunStarts();
        _game.RunUpdates();
        _game.Routines.RunFramePhase();
        _game.RunLateUpdates();

        Audio.Advance(unscaled);
        _game.RaiseFrameDrawing();
        bool draw = ShouldDraw();
        if (draw) Graphics.Render(_game);

        _game.Routines.RunEndOfFramePhase();
        _game.RaiseFrameEnded();

        _game.RunDestroys();
        _game.Scenes.ApplyPendingLoad();

        if (draw) Graphics.Present(_game);
        else Graphics.KeepShown(_game);
        Time.FrameCount++;
        Time.InFrame = false;
    }

    /// <summary>
    /// Whether this frame is drawn: always, unless the pacing skips unchanged frames and the screen would look the
    /// same as the one shown. A routine waiting for the end of the frame may read the screen, so it is drawn for.
    /// </summary>
    private bool ShouldDraw()
    {
        var pacing = _game.Pacing;
        double now = Time.RealtimeSinceStartup;
        // A recording draws every frame anyway: no need to work out the look.
        if (!pacing.DrawOnlyChanges || pacing.IsHeld) return pacing.Decide(null, now);
        return pacing.Decide(_look.Of(_game), now, mustDraw: _game.Routines.WaitsForEndOfFrame);
    }

    private static bool HasInput(InputState input) =>
        input.TouchCount > 0 || input.PointerHeld || input.PointerUp || input.Scroll != System.Numerics.Vector2.Zero
        || input.TypedText.Length > 0 || input.DroppedFiles.Count > 0 || input.AnyKeyChanged;

    private void DeliverBack()
    {
        try { BackStack.Back(); }
        catch (Exception e)
        {
            // A failing back handler ends that press; the app goes on.
            _game.Log.Error($"Back key on {BackStack.Top?.GetType().Name}: {e}");
        }
    }
}
