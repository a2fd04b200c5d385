using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Quorvel.Engine.Raylib;

/// <summary>
/// The window's input: the mouse as touch 0 (Ctrl while dragging turns two fingers about the press point), real
/// multi-touch where the platform reports more than one point, the wheel, the keys the app uses and
/// files dropped on the window. Positions are pixels from the bottom-left corner.
/// </summary>
public sealed class RaylibInputSource : IInputSource, IDisposable
{
    private static readonly (KeyboardKey Raylib, Key Key)[] KeyMap =
    [
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.F11, Key.F11),
        (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
        (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
        (KeyboardKey.R, Key.R), (KeyboardKey.S, Key.S), (KeyboardKey.P, Key.P), (KeyboardKey.Q, Key.Q),
        // '+' shares its key with '=' on most layouts.
        (KeyboardKey.Equal, Key.Plus), (KeyboardKey.KpAdd, Key.Plus),
        (KeyboardKey.Minus, Key.Minus), (KeyboardKey.KpSubtract, Key.Minus),
    ];

    private readonly PointerTouchEmulator _mouse = new();
    private readonly TouchTracker _touches = new();
    private readonly Dictionary<Key, bool> _held = new();
    private readonly Dictionary<Key, bool> _tapped = new();
    private readonly PressQueue _left = new();
    private readonly X11RawButtons? _buttons = X11RawButtons.TryOpen();
    private (int, Vector2)[] _points = new (int, Vector2)[10];

    internal RaylibInputSource(Action toggleFullscreen) => ToggleFullscreen = toggleFullscreen;

    /// <summary>The window's button events are seen one by one (X11 with XInput 2), not only as levels.</summary>
    internal bool SeesEveryClick => _buttons is not null;

    private Action ToggleFullscreen { get; }

    /// <summary>F11 switches full screen here; turn off when the app handles the key itself.</summary>
    public bool F11TogglesFullscreen { get; set; } = true;

    /// <summary>The frame this source last filled the input for; a script playing a gesture skips it.</summary>
    public int LastPolledFrame { get; private set; } = -1;

    public void Poll(InputState state, Game game)
    {
        LastPolledFrame = game.Time.FrameCount;
        state.BeginFrame();
        PollKeys(state);
        if (F11TogglesFullscreen && state.GetKeyDown(Key.F11)) ToggleFullscreen();

        int rw = Rl.GetRenderWidth(), rh = Rl.GetRenderHeight();
        int sw = Math.Max(1, Rl.GetScreenWidth()), sh = Math.Max(1, Rl.GetScreenHeight());
        float sx = (float)rw / sw, sy = (float)rh / sh;
        Vector2 ToPixels(Vector2 p) => new(p.X * sx, rh - p.Y * sy);

        int count = Rl.GetTouchPointCount();
        if (count > 1 || _touches.Active)
        {
            // Real multi-touch: the mouse emulation steps aside while fingers are down.
            if (count > 0)
            {
                if (_points.Length < count) _points = new (int, Vector2)[count];
                int n = 0;
                for (int i = 0; i < count; i++) _points[n++] = (Rl.GetTouchPointId(i), ToPixels(Rl.GetTouchPosition(i)));
                _touches.Feed(state, _points.AsSpan(0, n));
            }
            else _touches.Feed(state, ReadOnlySpan<(int, Vector2)>.Empty);
        }
        else
        {
            _buttons?.Drain(1, QueueLeft);
            bool down = _left.Next(Rl.IsMouseButtonDown(MouseButton.Left), _buttons is not null);
            bool ctrl = Rl.IsKeyDown(KeyboardKey.LeftControl) || Rl.IsKeyDown(KeyboardKey.RightControl);
            _mouse.Feed(state, ToPixels(Rl.GetMousePosition()), down, ctrl, game.Time.RealtimeSinceStartup);
        }

        var wheel = Rl.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) state.AddScroll(wheel);

        if (Rl.IsFileDropped())
        {
            var files = Rl.LoadDroppedFiles();
            try
            {
                for (uint i = 0; i < files.Count; i++)
                    if (files[i] is { Length: > 0 } path) state.AddDroppedFile(path);
            }
            finally { Rl.UnloadDroppedFiles(files); }
        }
    }

    // A press outside the window is not ours; a release always is (the press may have been).
    private void QueueLeft(bool down)
    {
        if (!down || Rl.IsCursorOnScreen()) _left.Add(down);
    }

    private void PollKeys(InputState state)
    {
        _held.Clear();
        _tapped.Clear();
        foreach (var (rk, k) in KeyMap) _held[k] = (_held.TryGetValue(k, out var h) && h) || Rl.IsKeyDown(rk);
        // raylib queues every key press of the poll, so a key pressed and let go between two frames still shows there.
        for (var rk = (KeyboardKey)Rl.GetKeyPressed(); rk != KeyboardKey.Null; rk = (KeyboardKey)Rl.GetKeyPressed())
            foreach (var (mk, k) in KeyMap) if (mk == rk) _tapped[k] = true;
        foreach (var (k, down) in _held) state.SetKey(k, down);
        foreach (var k in _tapped.Keys) if (!_held[k]) state.PressKey(k);
        for (int c = Rl.GetCharPressed(); c > 0; c = Rl.GetCharPressed())
            if (c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) state.AddTypedText(char.ConvertFromUtf32(c));
    }

    public void Dispose() => _buttons?.Dispose();
}
