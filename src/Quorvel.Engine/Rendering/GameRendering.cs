using Quorvel.Engine.Core;

namespace Quorvel.Engine.Rendering;

/// <summary>What draws the game, its screen and its cameras.</summary>
public static class GameRendering
{
    extension(Game game)
    {
        /// <summary>Set up with the game by the host layer; an export swaps in a backend of its own.</summary>
        public IGraphicsBackend Graphics
        {
            get => game.Services.Require<IGraphicsBackend>();
            set => game.Services.Set(value);
        }

        /// <summary>Screen size in pixels, as the graphics backend reports it.</summary>
        public int ScreenWidth => game.Graphics.ScreenWidth;
        public int ScreenHeight => game.Graphics.ScreenHeight;

        /// <summary>The camera tagged "MainCamera" that is active, else the first active camera.</summary>
        public Camera? MainCamera
        {
            get
            {
                Camera? first = null;
                foreach (var c in game.AllActive<Camera>())
                {
                    if (c.Object.Tag == "MainCamera") return c;
                    first ??= c;
                }
                return first;
            }
        }
    }
}
