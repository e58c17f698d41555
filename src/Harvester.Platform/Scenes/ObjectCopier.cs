/*
 * Clones a template subtree in three passes inside one deferred-creation bracket. CopyNode builds
 * the new objects and shallow component clones, filling a map from originals to copies and a list
 * of component pairs. RemapFields then rewrites the clones' reference fields through that map, and
 * only afterwards does the Lifecycle receive the clones, whose hooks run once the outermost
 * bracket closes. The order matters: a field may point at a node copied later, and a creation hook
 * must find its fields already remapped.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;

namespace Harvester.Platform.Scenes;

/// <summary>
/// Copies a template subtree. Component fields are copied by value; fields that refer to objects,
/// transforms or components inside the template are pointed at their copies; lists and arrays are
/// copied (with the same remapping) so that a copy never shares a container with its template.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Copy(Engine engine, SceneObject template, Vector3? position, Quaternion? rotation, SceneObject? parent)
    {
        // Keys compare by identity, so a class that overrides Equals cannot be mistaken for
        // another object.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        engine.Lifecycle.BeginDeferredCreation();
        SceneObject root;
        try
        {
            root = CopyNode(engine, template, parent, map, pairs, isRoot: true);
            if (parent is null)
            {
                // Without a parent, local and world placement are the same, so the template's
                // world position and rotation are the defaults; the scale still comes from its
                // local value.
                root.Transform.LocalPosition = position ?? template.Transform.Position;
                root.Transform.LocalRotation = rotation ?? template.Transform.Rotation;
                root.Transform.LocalScale = template.Transform.LocalScale;
            }
            else
            {
                root.Transform.LocalPosition = template.Transform.LocalPosition;
                root.Transform.LocalRotation = template.Transform.LocalRotation;
                root.Transform.LocalScale = template.Transform.LocalScale;
                if (position is not null) root.Transform.Position = position.Value;
                if (rotation is not null) root.Transform.Rotation = rotation.Value;
            }
            foreach (var (from, to) in pairs) RemapFields(from, to, map);
            foreach (var (_, to) in pairs) root.Engine.Lifecycle.ComponentAddedFromCopy(to);
        }
        finally
        {
            // Runs on failure too: a depth left raised would hold back all later creation hooks.
            engine.Lifecycle.EndDeferredCreation();
        }
        return root;
    }

    private static SceneObject CopyNode(Engine engine, SceneObject src, SceneObject? parent, Dictionary<object, object> map, List<(Component, Component)> pairs, bool isRoot)
    {
        var copy = engine.CreateObject(isRoot ? src.Name + "(Clone)" : src.Name, parent, src.ActiveSelf);
        copy.Tag = src.Tag;
        if (!isRoot)
        {
            copy.Transform.LocalPosition = src.Transform.LocalPosition;
            copy.Transform.LocalRotation = src.Transform.LocalRotation;
            copy.Transform.LocalScale = src.Transform.LocalScale;
        }
        map[src] = copy;
        map[src.Transform] = copy.Transform;
        foreach (var c in src.ComponentList)
        {
            if (c.IsDestroyed) continue;
            var clone = c.CloneShallow();
            // The shallow clone carries the original's engine state, such as list slots and live
            // flags. Clearing comes before attaching because it also clears the owner; IsEnabled
            // is kept.
            clone.ResetForClone();
            copy.AttachCopiedComponent(clone);
            map[c] = clone;
            pairs.Add((c, clone));
        }
        for (int i = 0; i < src.ChildCount; i++) CopyNode(engine, src.GetChild(i), copy, map, pairs, isRoot: false);
        return copy;
    }

    private static void RemapFields(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(to.GetType()))
        {
            var value = f.GetValue(from);
            // A null needs no write, because the shallow clone already holds null there.
            if (value is null) continue;
            f.SetValue(to, CopyValue(value, f.FieldType, map));
        }
    }

    // Lists are made by their type at run time: an ahead-of-time compiled build keeps List<T>'s constructors for it.
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors, typeof(List<>))]
    private static object? CopyValue(object value, Type declared, Dictionary<object, object> map)
    {
        if (map.TryGetValue(value, out var mapped)) return mapped;
        if (value is Delegate) return null; // handlers belong to the template's wiring, not to the copy
        var type = value.GetType();
        if (type.IsArray && value is Array array)
        {
            var elementType = type.GetElementType()!;
            // Length and indexes are kept, so a delegate element becomes null here, while a list
            // drops it: three handlers give an array of three nulls but an empty list.
            var copy = Array.CreateInstance(elementType, array.Length);
            for (int i = 0; i < array.Length; i++)
            {
                var e = array.GetValue(i);
                copy.SetValue(e is null ? null : CopyValue(e, elementType, map), i);
            }
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && value is IList list)
        {
            var elementType = type.GetGenericArguments()[0];
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            foreach (var e in list)
            {
                // A list of handlers comes out empty, not full of holes that would fail when called.
                if (e is Delegate) continue;
                copy.Add(e is null ? null : CopyValue(e, elementType, map));
            }
            return copy;
        }
        // Anything else, such as a string, a struct or a dictionary, is handed back as it is.
        return value;
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Reflection on a derived class leaves out its bases' private fields, so each level is
        // read by itself. Stopping at Component leaves the engine's own state to ResetForClone and
        // attaching.
        for (var cur = t; cur is not null && cur != typeof(Component); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.FieldType.IsValueType && !ContainsReferences(f.FieldType)) continue; // already copied by value
                // A read-only field is rewritten only when its declared type is an array, a List
                // or a scene reference; otherwise it keeps the shallow clone's value.
                if (f.IsInitOnly && !f.FieldType.IsArray && !IsList(f.FieldType) && !IsSceneReference(f.FieldType)) continue;
                fields.Add(f);
            }
        }
        return fields.ToArray();
    });

    /// <summary>
    /// Judges by type alone, without looking inside a struct. A custom struct of three floats
    /// answers true, and its field is simply written back unchanged.
    /// </summary>
    private static bool ContainsReferences(Type t) => !t.IsPrimitive && !t.IsEnum && t != typeof(Vector2) && t != typeof(Vector3) && t != typeof(Quaternion) && t != typeof(Vector4);

    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    private static bool IsSceneReference(Type t) => typeof(Component).IsAssignableFrom(t) || t == typeof(SceneObject) || t == typeof(Transform);
}
