using Quorvel.Engine.Core;
using Quorvel.Engine.Input;

namespace Quorvel.App.Hosting;

/// <summary>What runs around every frame whatever the host: the script, --exit-after, --stats and Ctrl+Q.</summary>
public sealed class AppLoop
{
    private readonly Game _game;
    private readonly AppSettings _settings;
    private readonly ScriptRunner? _script;
    private readonly FrameStats? _stats;
    private readonly DateTime _started = DateTime.UtcNow;

    public AppLoop(Game game, AppSettings settings, ScriptedInput input)
    {
        _game = game;
        _settings = settings;
        if (settings.Script is { } path) _script = ScriptRunner.FromFile(game, input, path);
        if (settings.Stats)
        {
            var stats = new FrameStats();
            _stats = stats;
            game.Scenes.SceneLoaded += stats.OnSceneLoaded;
        }
        game.FrameEnded += OnFrameEnded;
    }

    /// <summary>Why the loop stops, once it does.</summary>
    public string? QuitReason { get; private set; }

    public bool ShouldQuit
    {
        get
        {
            QuitReason ??= Why();
            return QuitReason is not null;
        }
    }

    private string? Why()
    {
        if (_game.Shutdown.Reason is { } asked) return asked;
        if (_script?.ExitCode is { } code) return "the script quit with " + code;
        // Nobody can close a headless run, so it ends with its script unless told how long to run.
        if (_settings.Headless && _settings.ExitAfter is null && _script is { Finished: true }) return "the script ended";
        if (_settings.ExitAfter is { } s)
        {
            // With a fixed step, game time is what counts, so a recording covers the same dance time.
            double elapsed = _settings.FixedFrameTime is not null ? _game.Time.UnscaledTimeSinceStart : (DateTime.UtcNow - _started).TotalSeconds;
            if (elapsed >= s) return "--exit-after";
        }
        return null;
    }

    private void OnFrameEnded()
    {
        _stats?.OnFrame();
        _script?.OnFrameEnded();
        // The desktop's quit key. A quick press may bring Ctrl down and up within the frame of the Q.
        var input = _game.Input;
        bool Ctrl(Key k) => input.GetKey(k) || input.GetKeyDown(k) || input.GetKeyUp(k);
        if (input.GetKeyDown(Key.Q) && (Ctrl(Key.LeftControl) || Ctrl(Key.RightControl))) _game.Shutdown.Request("Ctrl+Q");
    }

    /// <summary>Prints the stats and gives the process exit code.</summary>
    public int Finish()
    {
        if (_stats is not null)
        {
            Console.WriteLine(_stats.SceneReport());
            Console.WriteLine(_stats.Report());
        }
        return _script?.ExitCode ?? 0;
    }
}
