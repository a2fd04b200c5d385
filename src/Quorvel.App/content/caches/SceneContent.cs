using System.Collections.Concurrent;

namespace Quorvel.App.Content.Caches;

/// <summary>
/// Caches of the shapes and pictures built for a scene, shared by everything in it. Every scene load lets go of
/// them all (<see cref="Release"/>): the next scene builds what it needs afresh, and what only a closed scene used
/// (a dance's props, floors and cloth patterns) can be collected instead of piling up dance after dance.
/// </summary>
public static class SceneContent
{
    private static readonly ConcurrentBag<Action> Clears = new();

    /// <summary>A cache that <see cref="Release"/> empties.</summary>
    public static ConcurrentDictionary<string, T> NewCache<T>()
    {
        var cache = new ConcurrentDictionary<string, T>(StringComparer.Ordinal);
        Clears.Add(cache.Clear);
        return cache;
    }

    /// <summary>Empties every cache; the objects of the scene on show keep what they use.</summary>
    public static void Release()
    {
        foreach (var clear in Clears) clear();
    }
}
