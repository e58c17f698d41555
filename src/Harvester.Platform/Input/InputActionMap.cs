using System.Collections;

namespace Harvester.Platform.Input;

/// <summary>A named group of actions and their bindings within an asset.</summary>
public sealed class InputActionMap : IInputActionCollection
{
    private readonly List<InputAction> actions = new();
    private readonly List<InputBinding> bindings = new();
    private InputBinding? mask;
    private IReadOnlyList<InputDevice>? deviceList;

    internal InputActionMap(InputActionAsset asset, string name, Guid id)
    {
        Asset = asset;
        Name = name;
        Id = id;
    }

    public string Name { get; }

    public Guid Id { get; }

    public InputActionAsset Asset { get; }

    public IReadOnlyList<InputAction> Actions => actions;

    /// <summary>Every binding of the map in document order.</summary>
    public IReadOnlyList<InputBinding> Bindings => bindings;

    /// <summary>True while any of the map's actions is enabled.</summary>
    public bool Enabled
    {
        get
        {
            foreach (var action in actions) if (action.Enabled) return true;
            return false;
        }
    }

    /// <summary>This map's own mask; when null the asset's mask applies.</summary>
    public InputBinding? bindingMask
    {
        get => mask;
        set
        {
            mask = value;
            Refresh();
        }
    }

    /// <summary>This map's own device list; when null the asset's list applies.</summary>
    public IReadOnlyList<InputDevice>? devices
    {
        get => deviceList;
        set
        {
            deviceList = value is null ? null : value.ToArray();
            Refresh();
        }
    }

    public IReadOnlyList<InputControlScheme> controlSchemes => Asset.controlSchemes;

    internal InputBinding? EffectiveBindingMask => mask ?? Asset.bindingMask;

    internal IReadOnlyList<InputDevice>? EffectiveDevices => deviceList ?? Asset.devices;

    /// <summary>The action with this name (ignoring case) or id; null, or an <see cref="InputNotFoundException"/> when asked to throw.</summary>
    public InputAction? FindAction(string nameOrId, bool throwIfNotFound = false)
    {
        ArgumentNullException.ThrowIfNull(nameOrId);
        var found = FindLocal(nameOrId);
        if (found is null && throwIfNotFound)
        {
            throw new InputNotFoundException(
                $"Input action '{nameOrId}' was not found in map '{Name}' (actions: {Names()}).", nameOrId, nameof(nameOrId));
        }
        return found;
    }

    public bool Contains(InputAction action) => action is not null && ReferenceEquals(action.ActionMap, this);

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

    internal InputAction? FindLocal(string nameOrId)
    {
        foreach (var action in actions)
            if (string.Equals(action.Name, nameOrId, StringComparison.OrdinalIgnoreCase)) return action;
        if (Guid.TryParse(nameOrId, out var id))
            foreach (var action in actions) if (action.Id == id) return action;
        return null;
    }

    internal void AddAction(InputAction action) => actions.Add(action);

    internal void AddBinding(InputBinding binding) => bindings.Add(binding);

    internal void Refresh()
    {
        foreach (var action in actions) action.Refresh();
    }

    private string Names() => actions.Count == 0 ? "none" : string.Join(", ", actions.Select(a => a.Name));
}
