/*
 * Keeps the indexes behind lookups by type, name, tag and root position. Each entry's place in an
 * index is stored on the object or component itself, in RegistrySlots or TypeSlots, so a removal
 * must use the same slot number as the matching add. Register and unregister calls bracket an
 * object's time in the indexes, while Rename, Retag and ParentChanged move it between lists in the
 * meantime. The dictionaries are plain ones without locks, so calls must not overlap across
 * threads.
 */
namespace Harvester.Platform.Scenes;

/// <summary>
/// Indexes of the live objects: components by type (each class and its base classes and interfaces),
/// objects by name and by tag, and the root objects in sibling order. Finds never scan the scene.
/// </summary>
public sealed class ObjectRegistry
{
    // Where an object keeps its position in each index (SceneObject.RegistrySlots).
    internal const int AllSlot = 0, NameSlot = 1, TagSlot = 2, RootSlot = 3, ObjectSlotCount = 4;

    private readonly Dictionary<Type, RegistryList<Component>> byType = new();
    /// <summary>
    /// Caches the key array per class; a component's TypeSlots runs parallel to it, so the order of
    /// the keys must not change between registering and unregistering.
    /// </summary>
    private readonly Dictionary<Type, Type[]> keysOfType = new();
    /// <summary>
    /// Ordinal comparison makes names match exactly, including case: \"Barn\" does not find
    /// \"barn\".
    /// </summary>
    private readonly Dictionary<string, RegistryList<SceneObject>> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RegistryList<SceneObject>> byTag = new(StringComparer.Ordinal);
    private readonly RegistryList<SceneObject> roots = new();
    private readonly RegistryList<SceneObject> all = new();

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Every live object, in creation order.</summary>
    public IReadOnlyList<SceneObject> All => all;

    /// <summary>The first active, live component of type T (or of a type derived from it), in creation order.</summary>
    public T? FindFirst<T>() where T : class
    {
        if (!byType.TryGetValue(typeof(T), out var list)) return null;
        for (int i = 0; i < list.RawCount; i++)
        {
            // Raw entries may be null, so walks go by raw index and test each one.
            var c = list.RawAt(i);
            if (c is not null && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy && c.SceneObject.IsAlive) return c as T;
        }
        return null;
    }

    /// <summary>Every active, live component of type T.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        // Matches are appended and the list is not cleared, so a caller that reuses one must empty
        // it first.
        if (!byType.TryGetValue(typeof(T), out var list)) return;
        for (int i = 0; i < list.RawCount; i++)
        {
            var c = list.RawAt(i);
            if (c is null || c.IsDestroyed || !c.SceneObject.IsAlive) continue;
            if (includeInactive || c.SceneObject.ActiveInHierarchy) results.Add((T)(object)c);
        }
    }

    /// <summary>The registry's own list for a type (live and inactive alike); for hot loops such as drawing.</summary>
    public IReadOnlyList<Component> OfType(Type type) => byType.TryGetValue(type, out var list) ? list : Array.Empty<Component>();

    public SceneObject? FindByName(string name) => FirstActive(byName, name);

    public SceneObject? FindWithTag(string tag) => FirstActive(byTag, tag);

    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        if (!byTag.TryGetValue(tag, out var list)) return;
        for (int i = 0; i < list.RawCount; i++)
        {
            var o = list.RawAt(i);
            if (o is not null && o.ActiveInHierarchy && o.IsAlive) results.Add(o);
        }
    }

    private static SceneObject? FirstActive(Dictionary<string, RegistryList<SceneObject>> index, string key)
    {
        // Only objects filed under this key are visited, so the cost grows with the number that
        // share it, not with the scene.
        if (!index.TryGetValue(key, out var list)) return null;
        for (int i = 0; i < list.RawCount; i++)
        {
            var o = list.RawAt(i);
            if (o is not null && o.ActiveInHierarchy && o.IsAlive) return o;
        }
        return null;
    }

    internal void RegisterObject(SceneObject o)
    {
        var slots = o.RegistrySlots;
        all.Add(o, slots, AllSlot);
        ListOf(byName, o.Name).Add(o, slots, NameSlot);
        ListOf(byTag, o.Tag).Add(o, slots, TagSlot);
        // The parent is read at this moment; a later change reaches the roots only through
        // ParentChanged.
        if (o.Parent is null) roots.Add(o, slots, RootSlot);
    }

    internal void UnregisterObject(SceneObject o)
    {
        var slots = o.RegistrySlots;
        all.Remove(o, slots, AllSlot);
        // The current name and tag pick the lists to remove from, so both must still match what
        // the object was last filed under.
        if (byName.TryGetValue(o.Name, out var named)) named.Remove(o, slots, NameSlot);
        if (byTag.TryGetValue(o.Tag, out var tagged)) tagged.Remove(o, slots, TagSlot);
        roots.Remove(o, slots, RootSlot);
        foreach (var c in o.ComponentList) UnregisterComponent(c);
    }

    /// <summary>Removes many objects at once (a scene unload) in one pass over each index.</summary>
    internal void UnregisterMany(HashSet<SceneObject> dead)
    {
        if (dead.Count == 0) return;
        all.RemoveWhere(dead.Contains);
        roots.RemoveWhere(dead.Contains);
        foreach (var list in byName.Values) list.RemoveWhere(dead.Contains);
        foreach (var list in byTag.Values) list.RemoveWhere(dead.Contains);
        // Components are matched through their owner, so SceneObject must still be set on them
        // here. One pass over each list replaces a separate removal per object.
        foreach (var list in byType.Values) list.RemoveWhere(c => dead.Contains(c.SceneObject));
    }

    internal void RegisterComponent(Component c)
    {
        var keys = KeysOf(c.GetType());
        var slots = c.TypeSlots = new int[keys.Length];
        for (int k = 0; k < keys.Length; k++)
        {
            if (!byType.TryGetValue(keys[k], out var list)) byType[keys[k]] = list = new RegistryList<Component>();
            list.Add(c, slots, k);
        }
    }

    internal void UnregisterComponent(Component c)
    {
        var slots = c.TypeSlots;
        // Null means the component was never registered, as with a clone just reset.
        if (slots is null) return;
        var keys = KeysOf(c.GetType());
        for (int k = 0; k < keys.Length; k++)
        {
            if (byType.TryGetValue(keys[k], out var list)) list.Remove(c, slots, k);
        }
    }

    internal void Rename(SceneObject o, string oldName, string newName)
    {
        var slots = o.RegistrySlots;
        // An object not yet registered is left alone, since RegisterObject will file it under the
        // name it has by then.
        if (o.IsDestroyed || !all.Contains(o, slots, AllSlot)) return;
        // The old name is passed in because it alone leads to the list that holds the object now.
        if (byName.TryGetValue(oldName, out var list)) list.Remove(o, slots, NameSlot);
        ListOf(byName, newName).Add(o, slots, NameSlot);
    }

    internal void Retag(SceneObject o, string oldTag, string newTag)
    {
        var slots = o.RegistrySlots;
        // Guards as Rename does: a tag set before registration is picked up by RegisterObject.
        if (o.IsDestroyed || !all.Contains(o, slots, AllSlot)) return;
        if (byTag.TryGetValue(oldTag, out var list)) list.Remove(o, slots, TagSlot);
        ListOf(byTag, newTag).Add(o, slots, TagSlot);
    }

    internal void ParentChanged(SceneObject o)
    {
        var slots = o.RegistrySlots;
        // Removing first keeps an object that was a root and stays one from being listed twice; a
        // destroyed object is not put back.
        roots.Remove(o, slots, RootSlot);
        if (o.Parent is null && !o.IsDestroyed) roots.Add(o, slots, RootSlot);
    }

    internal int RootIndexOf(SceneObject o) => roots.IndexOf(o, o.RegistrySlots, RootSlot);

    private Type[] KeysOf(Type type)
    {
        if (keysOfType.TryGetValue(type, out var keys)) return keys;
        var list = new List<Type>();
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType) list.Add(t);
        foreach (var i in type.GetInterfaces()) list.Add(i);
        keys = list.ToArray();
        keysOfType[type] = keys;
        return keys;
    }

    private static RegistryList<SceneObject> ListOf(Dictionary<string, RegistryList<SceneObject>> index, string key)
    {
        // Lists are made on first use and stay in the dictionary after they empty, so a reused
        // name or tag finds its list again.
        if (!index.TryGetValue(key, out var list)) index[key] = list = new RegistryList<SceneObject>();
        return list;
    }
}
