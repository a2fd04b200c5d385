using Quorvel.Engine.Core;

namespace Quorvel.Engine.Audio;

/// <summary>The game's mixer, set up with the game by the host layer.</summary>
public static class GameAudio
{
    extension(Game game)
    {
        public AudioMixer Audio => game.Services.Require<AudioMixer>();
    }
}
