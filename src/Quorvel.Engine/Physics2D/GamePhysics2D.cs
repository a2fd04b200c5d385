using Quorvel.Engine.Core;

namespace Quorvel.Engine.Physics2D;

/// <summary>The game's 2D physics, stepped by the host layer's loop in the fixed steps.</summary>
public static class GamePhysics2D
{
    extension(Game game)
    {
        public Physics2DWorld Physics2D => game.Services.Require<Physics2DWorld>();
    }
}
