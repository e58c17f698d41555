/*
 * Works out by reflection which hooks a component class overrides and keeps the answer per type.
 * Component.Attach stores the set, and Lifecycle reads its flags to list a live component only for
 * calls its class handles.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Harvester.Platform.Scenes;

/// <summary>Which per-frame and physics-event hooks a component class overrides, found once per class.</summary>
internal readonly record struct HookSet(bool FirstFrame, bool Frame, bool PhysicsStep, bool AfterFrame,
    bool TriggerEntered, bool TriggerStaying, bool TriggerLeft, bool ContactStaying)
{
    private static readonly ConcurrentDictionary<Type, HookSet> Cache = new();

    /// <summary>
    /// Threads racing on a new type may both run the factory, but they compute equal sets and one
    /// is kept.
    /// </summary>
    public static HookSet For(Type type) => Cache.GetOrAdd(type, static t => new HookSet(
        Overrides(t, nameof(Component.FirstFrame)),
        Overrides(t, nameof(Component.Frame)),
        Overrides(t, nameof(Component.PhysicsStep)),
        Overrides(t, nameof(Component.AfterFrame)),
        Overrides(t, nameof(Component.TriggerEntered), typeof(Physics.Collider)),
        Overrides(t, nameof(Component.TriggerStaying), typeof(Physics.Collider)),
        Overrides(t, nameof(Component.TriggerLeft), typeof(Physics.Collider)),
        Overrides(t, nameof(Component.ContactStaying), typeof(Physics.Collider))));

    /// <summary>Whether the class has its own handler for a physics event.</summary>
    public bool Handles(Hook hook) => hook switch
    {
        Hook.TriggerEntered => TriggerEntered,
        Hook.TriggerStaying => TriggerStaying,
        Hook.TriggerLeft => TriggerLeft,
        Hook.ContactStaying => ContactStaying,
        _ => true,
    };

    private static bool Overrides(Type type, string method, params Type[] parameters)
    {
        // The parameter types must match the hook's signature: without Collider, a trigger hook is
        // not found and counts as not overridden.
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, parameters, null);
        // An override inherited from a class between Component and this type counts too.
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
