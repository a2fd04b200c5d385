using System.Numerics;

namespace Quorvel.Engine.Input;

/// <summary>The input of the current frame.</summary>
public sealed class InputState
{
    private readonly List<Touch> _touches = new();
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _up = new();
    private readonly List<string> _dropped = new();
    private readonly System.Text.StringBuilder _typed = new();

    public IReadOnlyList<Touch> Touches => _touches;
    public int TouchCount => _touches.Count;
    public Touch GetTouch(int i) => _touches[i];

    /// <summary>Pointer position in pixels, bottom-left origin; follows the most recent touch.</summary>
    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }

    /// <summary>Wheel movement this frame; y positive away from the user.</summary>
    public Vector2 Scroll { get; private set; }

    public IReadOnlyList<string> DroppedFiles => _dropped;

    /// <summary>Characters typed this frame, in order, as the keyboard layout makes them (for text fields and pages).</summary>
    public string TypedText => _typed.ToString();

    public bool GetKey(Key k) => _held.Contains(k);

    /// <summary>A key is held, or went down or up this frame.</summary>
    public bool AnyKeyChanged => _held.Count > 0 || _down.Count > 0 || _up.Count > 0;
    public bool GetKeyDown(Key k) => _down.Contains(k);
    public bool GetKeyUp(Key k) => _up.Contains(k);

    /// <summary>Pointer button 0 went down this frame (mouse or first finger).</summary>
    public bool GetMouseButtonDown(int button) => button == 0 && PointerDown;
    public bool GetMouseButtonUp(int button) => button == 0 && PointerUp;
    public bool GetMouseButton(int button) => button == 0 && PointerHeld;

    // ---- written by input sources ---------------------------------------------------------

    /// <summary>Starts a new frame: one-frame events are cleared, held keys stay.</summary>
    public void BeginFrame()
    {
        _touches.Clear();
        _down.Clear();
        _up.Clear();
        _dropped.Clear();
        _typed.Clear();
        PointerDown = false;
        PointerUp = false;
        Scroll = Vector2.Zero;
    }

    public void AddTouch(Touch t) => _touches.Add(t);

    public void SetPointer(Vector2 position, bool held)
    {
        PointerPosition = position;
        if (held && !PointerHeld) PointerDown = true;
        if (!held && PointerHeld) PointerUp = true;
        PointerHeld = held;
    }

    public void AddScroll(Vector2 amount) => Scroll += amount;

    public void SetKey(Key k, bool held)
    {
        if (held && _held.Add(k)) _down.Add(k);
        else if (!held && _held.Remove(k)) _up.Add(k);
    }

    /// <summary>A key press that lasts one frame (scripts, key-repeat).</summary>
    public void PressKey(Key k)
    {
        _down.Add(k);
        _up.Add(k);
    }

    public void AddDroppedFile(string path) => _dropped.Add(path);

    public void AddTypedText(string text) => _typed.Append(text);
}
