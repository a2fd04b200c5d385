using Quorvel.Engine.Core;

namespace Quorvel.Engine.UI;

/// <summary>The game's UI events and open views, set up with the game by the host layer.</summary>
public static class GameUI
{
    extension(Game game)
    {
        public UIEventSystem EventSystem => game.Services.Require<UIEventSystem>();

        /// <summary>The open views, newest on top; the back key (Escape) goes to the top one.</summary>
        public BackStack BackStack => game.Services.Require<BackStack>();
    }
}
