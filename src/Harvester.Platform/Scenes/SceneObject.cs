namespace Harvester.Platform.Scenes;

/// <summary>
/// A node of a scene: a name, a tag, an active flag, a transform and the components attached to it.
/// Objects are created through <see cref="Engine"/> and removed at the end of the frame they are destroyed in.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private string name;
    private string tag = Untagged;
    private bool activeSelf = true;

    public const string Untagged = "Untagged";

    internal SceneObject(Engine engine, string name, int sceneIndex)
    {
        Engine = engine;
        this.name = name;
        SceneIndex = sceneIndex;
        Transform = new Transform(this);
        Id = engine.NextObjectId();
    }

    public Engine Engine { get; }

    public Transform Transform { get; }

    /// <summary>Unique within the engine; stable for the object's life.</summary>
    public int Id { get; }

    /// <summary>Build index of the scene this object belongs to; -1 once it survives scene loads.</summary>
    public int SceneIndex { get; internal set; }

    public bool SurvivesSceneLoads { get; private set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>False once the object has been destroyed or its destruction has been requested.</summary>
    public bool IsAlive => !IsDestroyed && !DestroyRequested;

    internal bool DestroyRequested { get; set; }

    public string Name
    {
        get => name;
        set
        {
            if (value == name) return;
            Engine.Objects.Rename(this, name, value);
            name = value;
        }
    }

    public string Tag
    {
        get => tag;
        set
        {
            value = string.IsNullOrEmpty(value) ? Untagged : value;
            if (value == tag) return;
            Engine.Objects.Retag(this, tag, value);
            tag = value;
        }
    }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy { get; internal set; }

    public IReadOnlyList<Component> Components => components;

    /// <summary>The same list, for the engine's own walks: its enumerator is a struct, never boxed (they run in play frames).</summary>
    internal List<Component> ComponentList => components;

    internal int ColliderCount { get; set; }

    /// <summary>This object's position in each of the registry's indexes (-1: not in it), for O(1) removal.</summary>
    internal readonly int[] RegistrySlots = [-1, -1, -1, -1];

    internal int RootIndex => Engine.Objects.RootIndexOf(this);

    public SceneObject? Parent => Transform.Parent?.SceneObject;

    public SceneObject GetChild(int index) => Transform.GetChild(index).SceneObject;

    public int ChildCount => Transform.ChildCount;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        Engine.Lifecycle.RefreshActivation(this);
    }

    /// <summary>Adds a component; its creation hook runs at once when the object is active (or when the scene being built finishes).</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.SceneObject is not null) throw new InvalidOperationException("A component belongs to one object only.");
        component.Attach(this);
        components.Add(component);
        Engine.Objects.RegisterComponent(component);
        Engine.Lifecycle.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed) results.Add(t);
        }
    }

    /// <summary>The first component of type T on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        for (int i = 0; i < ChildCount; i++)
        {
            var found = GetChild(i).GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy) GetComponents(results);
        for (int i = 0; i < ChildCount; i++) GetChild(i).GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Keeps this object (its whole root hierarchy) alive when another scene is loaded.</summary>
    public void KeepAcrossSceneLoads()
    {
        var root = this;
        while (root.Parent is not null) root = root.Parent;
        root.MarkSurviving();
    }

    private void MarkSurviving()
    {
        SurvivesSceneLoads = true;
        SceneIndex = -1;
        for (int i = 0; i < ChildCount; i++) GetChild(i).MarkSurviving();
    }

    internal void SetActiveSilently(bool value) => activeSelf = value;

    /// <summary>Attaches a copied component; its hooks are run by the copier once the whole copy exists.</summary>
    internal void AttachCopiedComponent(Component c)
    {
        c.Attach(this);
        components.Add(c);
        Engine.Objects.RegisterComponent(c);
    }

    internal void OnWorldChanged()
    {
        if (ColliderCount > 0) Engine.Physics.NotifyMoved(this);
    }

    internal void OnParentChanged()
    {
        Engine.Objects.ParentChanged(this);
        Engine.Lifecycle.RefreshActivation(this);
        Engine.Physics.ParentChanged(this);
    }

    public override string ToString() => name;
}
