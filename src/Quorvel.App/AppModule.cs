using Quorvel.App.Hosting;
using Quorvel.Engine.Core;

namespace Quorvel.App;

/// <summary>A subsystem's start-up hook: runs once when the game is made, before any scene.</summary>
/// <param name="Name">What the module is, for a newcomer reading the list.</param>
public sealed record AppModule(string Name, Action<Game, AppSettings> Setup);
