/*
 * Finds by reflection which callbacks a component type overrides and caches the answer per type as
 * bit flags. Component.Attach stores the flags on the instance, and Game.Snapshot tests them to
 * build its separate update, late-update and fixed-update lists.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Quorvel.Engine.Core;

/// <summary>Which per-frame callbacks a component type overrides, so the loop skips the empty ones.</summary>
[Flags]
internal enum ComponentHooks
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Start = 8,
}

internal static class ComponentHooksCache
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> Cache = new();

    public static ComponentHooks For(Type t) => Cache.GetOrAdd(t, Compute);

    private static ComponentHooks Compute(Type t)
    {
        var hooks = ComponentHooks.None;
        if (Overrides(t, nameof(Component.Update))) hooks |= ComponentHooks.Update;
        if (Overrides(t, nameof(Component.LateUpdate))) hooks |= ComponentHooks.LateUpdate;
        if (Overrides(t, nameof(Component.FixedUpdate))) hooks |= ComponentHooks.FixedUpdate;
        if (Overrides(t, nameof(Component.Start))) hooks |= ComponentHooks.Start;
        return hooks;
    }

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        // The lookup finds the most derived version, so an override inherited from an intermediate
        // base class counts too; Component's own empty body does not.
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
