/*
 * Reflects once over a component class and caches which per-frame hooks it overrides;
 * Component.Attach stores the result and Lifecycle reads it to pick the call lists a component
 * joins.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Harvester.Platform.Scenes;

/// <summary>Which per-frame hooks a component class overrides, found once per class.</summary>
internal readonly record struct HookSet(bool FirstFrame, bool Frame, bool PhysicsStep, bool AfterFrame)
{
    private static readonly ConcurrentDictionary<Type, HookSet> Cache = new();

    public static HookSet For(Type type) => Cache.GetOrAdd(type, static t => new HookSet(
        Overrides(t, nameof(Component.FirstFrame)),
        Overrides(t, nameof(Component.Frame)),
        Overrides(t, nameof(Component.PhysicsStep)),
        Overrides(t, nameof(Component.AfterFrame))));

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
        // The lookup yields the most derived version, so an override in an intermediate base class
        // counts too.
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
