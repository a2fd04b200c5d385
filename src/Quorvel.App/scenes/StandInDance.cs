using Quorvel.App.Shell;
using Quorvel.App.Stage;
using Quorvel.Engine.Core;

namespace Quorvel.App.Scenes;

/// <summary>Starts the chosen dance's track when a stand-in dance scene opens.</summary>
public sealed class StandInDance : Component
{
    public override void Start() => MusicManager.Instance?.PlayDance(Game.Store.GetInt(StoredKeys.Baile, 0));
}
