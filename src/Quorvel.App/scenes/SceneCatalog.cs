using System.Reflection;
using Quorvel.Engine.Core;

namespace Quorvel.App.Scenes;

/// <summary>Registers every scene of the app with the engine, from the builders in this assembly.</summary>
public static class SceneCatalog
{
    public static void RegisterAll(Game game)
    {
        var builders = typeof(SceneCatalog).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && !t.IsInterface && typeof(ISceneBuilder).IsAssignableFrom(t))
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .Select(t => (ISceneBuilder)Activator.CreateInstance(t)!)
            .ToList();
        foreach (var b in builders)
            foreach (var name in b.SceneNames)
            {
                var builder = b;
                game.Scenes.Register(name, g => builder.Build(g, name));
            }
    }
}
