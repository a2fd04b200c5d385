using Quorvel.Engine.Core;

namespace Quorvel.Engine.Input;

/// <summary>Fills the frame's input state: the window, a script, or a test.</summary>
public interface IInputSource
{
    void Poll(InputState state, Game game);
}
