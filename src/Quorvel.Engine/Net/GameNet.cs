using Quorvel.Engine.Core;

namespace Quorvel.Engine.Net;

/// <summary>The game's HTTP, set up with the game by the host layer.</summary>
public static class GameNet
{
    extension(Game game)
    {
        public HttpService Http => game.Services.Require<HttpService>();
    }
}
