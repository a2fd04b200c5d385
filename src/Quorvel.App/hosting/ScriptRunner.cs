/*
 * Plays a queue of parsed script commands against the running game, turning them into scripted
 * input, scene loads, checks and screenshots. OnFrameEnded drives it: each call runs commands in
 * order until one holds the script, the queue runs dry or an exit code is set. Three things hold
 * it: input still playing, a timed wait, and a condition with a deadline that WaitFor leaves in
 * the fields. Failures go through Fail, which logs the script line and sets exit code 1. The app
 * loop reads ExitCode and Finished to decide when to stop.
 */
using System.Globalization;
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

namespace Quorvel.App.Hosting;

/// <summary>
/// Plays a --script file: one command a line, run at the end of drawn frames. Coordinates are in the
/// 1080 × 1920 reference layout with the origin at the top-left corner and y down, as on a screenshot.
/// </summary>
public sealed class ScriptRunner
{
    private readonly Game _game;
    private readonly ScriptedInput _input;
    private readonly Queue<ScriptCommand> _commands;
    /// <summary>
    /// In seconds on the Now clock; zero at the start, so nothing is held before the first wait.
    /// </summary>
    private double _waitUntil;
    /// <summary>
    /// Null when no condition is pending; _waitForDeadline and _waiting mean something only while
    /// it is set.
    /// </summary>
    private Func<bool>? _waitFor;
    private double _waitForDeadline;
    private ScriptCommand? _waiting;

    public ScriptRunner(Game game, ScriptedInput input, IEnumerable<ScriptCommand> commands)
    {
        _game = game;
        _input = input;
        _commands = new Queue<ScriptCommand>(commands);
    }

    public static ScriptRunner FromFile(Game game, ScriptedInput input, string path)
    {
        var lines = File.ReadAllLines(path);
        var cmds = new List<ScriptCommand>();
        // Blank and comment lines parse to null but still count, so an error names the line as an
        // editor shows it.
        for (int i = 0; i < lines.Length; i++)
            if (ScriptCommand.Parse(i + 1, lines[i]) is { } c) cmds.Add(c);
        return new ScriptRunner(game, input, cmds);
    }

    /// <summary>Set once the script asks to quit or fails; null while it runs.</summary>
    public int? ExitCode { get; private set; }
    public bool Finished => _commands.Count == 0 && _waitFor is null && !_input.Busy && Now >= _waitUntil;

    private double Now => _game.Time.UnscaledTimeSinceStart;

    /// <summary>Runs what is due; call once per frame after it has been drawn.</summary>
    public void OnFrameEnded()
    {
        // After a quit or a failure, the commands left in the queue are not run.
        if (ExitCode is not null) return;
        while (ExitCode is null)
        {
            if (_input.Busy || Now < _waitUntil) return;
            if (_waitFor is not null)
            {
                // The condition is tested before the deadline, so one that comes true in the very
                // frame the time runs out still passes.
                if (_waitFor()) { _waitFor = null; }
                else if (Now >= _waitForDeadline) { Fail(_waiting!, FailureText(_waiting!)); return; }
                else return;
            }
            if (_commands.Count == 0) return;
            // A screenshot reads the drawn frame: a frame that showed nothing new was not drawn, so ask for one.
            if (_commands.Peek().Verb == "screenshot" && !_game.Pacing.FrameDrawn) { _game.Pacing.RequestRedraw(); return; }
            var c = _commands.Dequeue();
            // A missing argument shows up as IndexOutOfRangeException and a malformed number as
            // FormatException; both end the script with a logged line instead of crashing the app.
            try { Run(c); }
            catch (Exception e) when (e is FormatException or IndexOutOfRangeException or IOException or ArgumentException or UnauthorizedAccessException)
            {
                Fail(c, e.Message);
            }
        }
    }

    private void Run(ScriptCommand c)
    {
        var a = c.Args;
        switch (c.Verb)
        {
            case "wait": _waitUntil = Now + F(a[0]); break;
            case "tap": _input.Tap(P(a[0], a[1])); break;
            case "drag": _input.Drag(P(a[0], a[1]), P(a[2], a[3]), F(a[4])); break;
            case "pinch": _input.Pinch(P(a[0], a[1]), Len(a[2]), Len(a[3]), F(a[4])); break;
            case "turn": _input.Turn(P(a[0], a[1]), Len(a[2]), F(a[3]), F(a[4])); break;
            case "scroll": _input.Scroll(P(a[0], a[1]), F(a[2])); break;
            case "key": _input.Key(Enum.Parse<Key>(a[0], ignoreCase: true)); break;
            case "drop": _input.Drop(Path.GetFullPath(a[0])); break;
            case "load": _game.Scenes.LoadScene(a[0]); break;
            case "screenshot": Screenshot(a[0]); break;
            case "click":
            {
                var name = a[0];
                // The button is looked up again for the click, and the timeout is 3 seconds unless
                // a second argument gives one.
                WaitFor(c, () => FindButton(name) is not null, a.Length > 1 ? F(a[1]) : 3, () => FindButton(name)?.Click());
                break;
            }
            case "expect-scene":
            {
                var name = a[0];
                // A load still pending keeps this waiting even when the name already matches, so
                // later commands don't act on a scene about to be replaced.
                WaitFor(c, () => _game.Scenes.ActiveSceneName == name && !_game.Scenes.HasPendingLoad, a.Length > 1 ? F(a[1]) : 3);
                break;
            }
            case "expect-log":
            {
                var text = a[0];
                WaitFor(c, () => _game.Log.Contains(text), a.Length > 1 ? F(a[1]) : 3);
                break;
            }
            case "expect-visible":
            {
                var name = a[0];
                WaitFor(c, () => _game.Find(name) is not null, a.Length > 1 ? F(a[1]) : 3);
                break;
            }
            case "set-int": _game.Store.SetInt(a[0], int.Parse(a[1], CultureInfo.InvariantCulture)); _game.Store.Save(); break;
            case "log": _game.Log.Info("script: " + string.Join(' ', a)); break;
            case "quit": ExitCode = a.Length > 0 ? int.Parse(a[0], CultureInfo.InvariantCulture) : 0; break;
            default: Fail(c, $"unknown command '{c.Verb}'"); break;
        }
    }

    /// <summary>Holds the script until the condition holds (then runs <paramref name="then"/>), failing after the timeout.</summary>
    private void WaitFor(ScriptCommand c, Func<bool> condition, double timeout, Action? then = null)
    {
        // A condition that already holds costs no frame: the next command can run in the same
        // OnFrameEnded call.
        if (condition()) { then?.Invoke(); return; }
        _waiting = c;
        _waitFor = () =>
        {
            if (!condition()) return false;
            then?.Invoke();
            return true;
        };
        _waitForDeadline = Now + timeout;
    }

    /// <summary>
    /// Built when the deadline passes, so the scene it names is the one active then, not when the
    /// wait began.
    /// </summary>
    private string FailureText(ScriptCommand c) => c.Verb switch
    {
        "expect-scene" => $"expected scene '{c.Args[0]}' but '{_game.Scenes.ActiveSceneName}' is shown",
        "click" => $"no active button named '{c.Args[0]}'",
        "expect-log" => $"the log never said '{c.Args[0]}'",
        "expect-visible" => $"no active object named '{c.Args[0]}'",
        _ => "timed out",
    };

    /// <summary>
    /// A button that is not interactable counts as absent, so "click" waits for it to be enabled;
    /// among buttons sharing a name, the first found wins.
    /// </summary>
    private UIButton? FindButton(string name)
    {
        foreach (var b in _game.AllActive<UIButton>())
            if (b.Object.Name == name && b.Interactable) return b;
        return null;
    }

    private void Fail(ScriptCommand c, string why)
    {
        _game.Log.Error($"script line {c.Line} ({c.Verb}): {why}");
        ExitCode = 1;
    }

    private void Screenshot(string path)
    {
        // The picture has the screen's real pixel size, not that of the reference layout.
        int w = _game.ScreenWidth, h = _game.ScreenHeight;
        var pixels = new Color32[w * h];
        _game.Graphics.ReadScreen(new RectInt(0, 0, w, h), pixels);
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, PngCodec.Encode(w, h, pixels, withAlpha: false));
        _game.Log.Debug("script: screenshot " + full);
    }

    /// <summary>
    /// The invariant culture makes "0.5" read the same whatever the machine's locale.
    /// </summary>
    private static float F(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>
    /// Scales each axis on its own and flips y, as the game's y runs up: on a 540 × 960 screen,
    /// "270 480" becomes (135, 960 - 240) = (135, 720).
    /// </summary>
    private Vector2 P(string x, string y)
    {
        float sx = _game.ScreenWidth / 1080f, sy = _game.ScreenHeight / 1920f;
        return new Vector2(F(x) * sx, _game.ScreenHeight - F(y) * sy);
    }

    /// <summary>
    /// Lengths scale by width alone, so 200 becomes 100 on a screen 540 wide, whatever its height.
    /// </summary>
    private float Len(string d) => F(d) * _game.ScreenWidth / 1080f;
}
