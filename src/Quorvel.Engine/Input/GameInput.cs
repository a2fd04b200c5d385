using Quorvel.Engine.Core;

namespace Quorvel.Engine.Input;

/// <summary>The frame's input, filled by the host layer's loop from the game's input source.</summary>
public static class GameInput
{
    extension(Game game)
    {
        public InputState Input => game.Services.Require<InputState>();
    }
}
