/*
 * Names the keys that input sources report and InputState tracks as held, pressed or released.
 */
namespace Quorvel.Engine.Input;

/// <summary>The keys the app reacts to.</summary>
public enum Key
{
    None,
    Escape,
    Enter,
    Space,
    Backspace,
    Tab,
    Left,
    Right,
    Up,
    Down,
    F11,
    LeftControl,
    RightControl,
    LeftShift,
    RightShift,
    R,
    S,
    P,
    Q,
    Plus,
    Minus,
}
