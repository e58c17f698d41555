using System.Collections;

namespace Harvester.Platform.Input;

/// <summary>A named group of actions and their bindings within an asset.</summary>
public sealed class InputActionMap : IEnumerable<InputAction>
{
    private readonly List<InputAction> actions = new();
    private readonly List<InputBinding> bindings = new();

    internal InputActionMap(InputActionAsset asset, string name)
    {
        Asset = asset;
        Name = name;
    }

    public string Name { get; }

    public InputActionAsset Asset { get; }

    public IReadOnlyList<InputAction> Actions => actions;

    /// <summary>Every binding of the map in document order.</summary>
    public IReadOnlyList<InputBinding> Bindings => bindings;

    /// <summary>True while any of the map's actions is enabled.</summary>
    public bool Enabled
    {
        // Asks the actions on each read, so enabling a single action makes this true as well; a
        // map without actions reads false.
        get
        {
            foreach (var action in actions) if (action.Enabled) return true;
            return false;
        }
    }

    /// <summary>The action with this name (ignoring case); null, or an <see cref="InputNotFoundException"/> when asked to throw.</summary>
    public InputAction? FindAction(string name, bool throwIfNotFound = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        var found = FindLocal(name);
        if (found is null && throwIfNotFound)
        {
            throw new InputNotFoundException(
                $"Input action '{name}' was not found in map '{Name}' (actions: {Names()}).", name, nameof(name));
        }
        return found;
    }

    public void Enable()
    {
        foreach (var action in actions) action.Enable();
    }

    public void Disable()
    {
        foreach (var action in actions) action.Disable();
    }

    public IEnumerator<InputAction> GetEnumerator() => actions.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() => Asset.Name + ":" + Name;

    /// <summary>
    /// Scans in order and returns the first match, or null. One match is enough, because the reader
    /// rejects two action names in a map that differ only in case.
    /// </summary>
    internal InputAction? FindLocal(string name)
    {
        foreach (var action in actions)
            if (string.Equals(action.Name, name, StringComparison.OrdinalIgnoreCase)) return action;
        return null;
    }

    internal void AddAction(InputAction action) => actions.Add(action);

    internal void AddBinding(InputBinding binding) => bindings.Add(binding);

    private string Names() => actions.Count == 0 ? "none" : string.Join(", ", actions.Select(a => a.Name));
}
