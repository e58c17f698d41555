namespace Harvester.Platform.Scenes;

/// <summary>
/// Indexes of the live objects: components by type (each class and its base classes and interfaces),
/// objects by name and by tag, and the root objects in sibling order. Finds never scan the scene.
/// </summary>
public sealed class ObjectRegistry
{
    private readonly Dictionary<Type, List<Component>> byType = new();
    private readonly Dictionary<Type, Type[]> keysOfType = new();
    private readonly Dictionary<string, List<SceneObject>> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<SceneObject>> byTag = new(StringComparer.Ordinal);
    private readonly List<SceneObject> roots = new();
    private readonly List<SceneObject> all = new();

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Every live object, in creation order.</summary>
    public IReadOnlyList<SceneObject> All => all;

    /// <summary>The first active, live component of type T (or of a type derived from it), in creation order.</summary>
    public T? FindFirst<T>() where T : class
    {
        if (!byType.TryGetValue(typeof(T), out var list)) return null;
        foreach (var c in list)
        {
            if (!c.IsDestroyed && c.SceneObject.ActiveInHierarchy && c.SceneObject.IsAlive) return c as T;
        }
        return null;
    }

    /// <summary>Every active, live component of type T.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!byType.TryGetValue(typeof(T), out var list)) return;
        foreach (var c in list)
        {
            if (c.IsDestroyed || !c.SceneObject.IsAlive) continue;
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
        foreach (var o in list)
        {
            if (o.ActiveInHierarchy && o.IsAlive) results.Add(o);
        }
    }

    private static SceneObject? FirstActive(Dictionary<string, List<SceneObject>> index, string key)
    {
        if (!index.TryGetValue(key, out var list)) return null;
        foreach (var o in list)
        {
            if (o.ActiveInHierarchy && o.IsAlive) return o;
        }
        return null;
    }

    internal void RegisterObject(SceneObject o)
    {
        all.Add(o);
        Add(byName, o.Name, o);
        Add(byTag, o.Tag, o);
        if (o.Parent is null) roots.Add(o);
    }

    internal void UnregisterObject(SceneObject o)
    {
        all.Remove(o);
        Remove(byName, o.Name, o);
        Remove(byTag, o.Tag, o);
        roots.Remove(o);
        foreach (var c in o.Components) UnregisterComponent(c);
    }

    /// <summary>Removes many objects at once (a scene unload) in one pass over each index.</summary>
    internal void UnregisterMany(HashSet<SceneObject> dead)
    {
        if (dead.Count == 0) return;
        all.RemoveAll(dead.Contains);
        roots.RemoveAll(dead.Contains);
        foreach (var list in byName.Values) list.RemoveAll(dead.Contains);
        foreach (var list in byTag.Values) list.RemoveAll(dead.Contains);
        foreach (var list in byType.Values) list.RemoveAll(c => dead.Contains(c.SceneObject));
    }

    internal void RegisterComponent(Component c)
    {
        foreach (var key in KeysOf(c.GetType()))
        {
            if (!byType.TryGetValue(key, out var list)) byType[key] = list = new List<Component>();
            list.Add(c);
        }
    }

    internal void UnregisterComponent(Component c)
    {
        foreach (var key in KeysOf(c.GetType()))
        {
            if (byType.TryGetValue(key, out var list)) list.Remove(c);
        }
    }

    internal void Rename(SceneObject o, string oldName, string newName)
    {
        if (!o.IsDestroyed && all.Contains(o))
        {
            Remove(byName, oldName, o);
            Add(byName, newName, o);
        }
    }

    internal void Retag(SceneObject o, string oldTag, string newTag)
    {
        if (!o.IsDestroyed && all.Contains(o))
        {
            Remove(byTag, oldTag, o);
            Add(byTag, newTag, o);
        }
    }

    internal void ParentChanged(SceneObject o)
    {
        roots.Remove(o);
        if (o.Parent is null && !o.IsDestroyed) roots.Add(o);
    }

    internal int RootIndexOf(SceneObject o) => roots.IndexOf(o);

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

    private static void Add(Dictionary<string, List<SceneObject>> index, string key, SceneObject o)
    {
        if (!index.TryGetValue(key, out var list)) index[key] = list = new List<SceneObject>();
        list.Add(o);
    }

    private static void Remove(Dictionary<string, List<SceneObject>> index, string key, SceneObject o)
    {
        if (index.TryGetValue(key, out var list)) list.Remove(o);
    }
}
