using Quorvel.Engine.Core;

namespace Quorvel.App.Scenes;

/// <summary>Builds the objects of one or more scenes by name; listed in <see cref="QuorvelApp.Scenes"/>.</summary>
public interface ISceneBuilder
{
    IEnumerable<string> SceneNames { get; }

    void Build(Game game, string sceneName);
}
