using Quorvel.Engine.Audio;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Net;
using Quorvel.Engine.Physics2D;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

namespace Quorvel.Engine.Hosting;

/// <summary>Puts a game together: its scene, the engine's parts in its services, and the frame loop that steps them.</summary>
public static class GameHosting
{
    extension(Game game)
    {
        /// <summary>A game with its files in the options' folders and its parts on the options' platform.</summary>
        public static Game Create(GameOptions? options = null)
        {
            options ??= new GameOptions();
            var made = new Game(options.AssetsFolder, options.DataFolder, options.LogToConsole, options.ConsoleEverything, options.LogFolder);
            var services = made.Services;
            services.Set<IGraphicsBackend>(options.Graphics ?? new NullGraphicsBackend());
            services.Set<IDeviceInfo>(options.Device ?? new FixedDeviceInfo());
            services.Set<ISystemServices>(options.System ?? new RecordingSystemServices());
            services.Set(new InputState());
            var audio = new AudioMixer(made, options.AudioSink);
            services.Set(audio);
            made.EndWithGame(audio);
            var http = new HttpService(made, options.Http ?? new HttpOptions());
            services.Set(http);
            made.EndWithGame(http);
            services.Set(new Physics2DWorld(made));
            services.Set(new UIEventSystem(made));
            services.Set(new BackStack());
            services.Set(new GameLoop(made, options.Input));
            return made;
        }

        /// <summary>Runs one frame of <paramref name="deltaSeconds"/> of unscaled time.</summary>
        public void Step(float deltaSeconds) => game.Loop.Step(deltaSeconds);

        /// <summary>The frame loop <see cref="Create"/> made for the game.</summary>
        public GameLoop Loop => game.Services.Require<GameLoop>();

        /// <summary>Where each frame's touches, pointer and keys come from; null for none.</summary>
        public IInputSource? InputSource
        {
            get => game.Loop.InputSource;
            set => game.Loop.InputSource = value;
        }

        public IDeviceInfo Device => game.Services.Require<IDeviceInfo>();

        /// <summary>Clipboard and links; the app plugs in the desktop's own right after making the game.</summary>
        public ISystemServices System
        {
            get => game.Services.Require<ISystemServices>();
            set => game.Services.Set(value);
        }
    }
}
