using Quorvel.Engine.Audio;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Rendering;

namespace Quorvel.Engine.Hosting;

/// <summary>
/// Where a game runs: the screen it draws into, its input, sound and system services, and the loop that
/// steps it. The window host and <see cref="HeadlessHost"/> both implement it, so a game is put together
/// the same way on either (see <see cref="GameOptions.For"/>).
/// </summary>
public interface IGameHost : IDisposable
{
    IGraphicsBackend Graphics { get; }

    /// <summary>The host's input with scripted gestures on top; a script takes over while it plays.</summary>
    ScriptedInput Input { get; }

    /// <summary>Where the mixer's sound goes; null for silence.</summary>
    IAudioSink? AudioSink { get; }

    /// <summary>Clipboard and links; null for the desktop's own.</summary>
    ISystemServices? System { get; }

    /// <summary>The system clipboard; null when the host has none.</summary>
    IClipboard? Clipboard { get; }

    /// <summary>Device figures; null for the machine's own.</summary>
    IDeviceInfo? Device { get; }

    /// <summary>Whether log lines also go to the console.</summary>
    bool LogToConsole { get; }

    /// <summary>Joins a game made for this host to it (log lines, keys the host handles itself), before it starts.</summary>
    void Attach(Game game);

    /// <summary>Steps the game frame after frame until <paramref name="shouldQuit"/> says so or the host is closed.</summary>
    void Run(Game game, Func<bool> shouldQuit);
}
