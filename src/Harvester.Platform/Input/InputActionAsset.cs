using System.Collections;

namespace Harvester.Platform.Input;

/// <summary>
/// A set of action maps read from an asset document, bound to one input system. Disposing it disables
/// every action and detaches them from the input system for good.
/// </summary>
public sealed class InputActionAsset : IInputActionCollection, IDisposable
{
    private readonly List<InputActionMap> maps = new();
    private readonly List<InputControlScheme> schemes = new();
    private InputBinding? mask;
    private IReadOnlyList<InputDevice>? deviceList;

    internal InputActionAsset(string name, InputSystem input)
    {
        Name = name;
        Input = input;
    }

    /// <summary>Reads an asset document; an <see cref="InputAssetFormatException"/> when it is not valid.</summary>
    public static InputActionAsset FromJson(string json, InputSystem input) => InputAssetJsonReader.Read(json, input);

    public string Name { get; }

    public InputSystem Input { get; }

    public IReadOnlyList<InputActionMap> ActionMaps => maps;

    public bool IsDisposed { get; private set; }

    public InputBinding? bindingMask
    {
        get => mask;
        set
        {
            mask = value;
            Refresh();
        }
    }

    public IReadOnlyList<InputDevice>? devices
    {
        get => deviceList;
        set
        {
            deviceList = value is null ? null : value.ToArray();
            Refresh();
        }
    }

    public IReadOnlyList<InputControlScheme> controlSchemes => schemes;

    /// <summary>The map with this name (ignoring case) or id; null, or an <see cref="InputNotFoundException"/> when asked to throw.</summary>
    public InputActionMap? FindActionMap(string nameOrId, bool throwIfNotFound = false)
    {
        ArgumentNullException.ThrowIfNull(nameOrId);
        foreach (var map in maps)
            if (string.Equals(map.Name, nameOrId, StringComparison.OrdinalIgnoreCase)) return map;
        if (Guid.TryParse(nameOrId, out var id))
            foreach (var map in maps) if (map.Id == id) return map;
        if (throwIfNotFound)
        {
            throw new InputNotFoundException(
                $"Input action map '{nameOrId}' was not found in asset '{Name}' (maps: {MapNames()}).", nameOrId, nameof(nameOrId));
        }
        return null;
    }

    /// <summary>
    /// The action named "Map/Action", or the first action of that name (ignoring case) or id in any map;
    /// null, or an <see cref="InputNotFoundException"/> when asked to throw.
    /// </summary>
    public InputAction? FindAction(string nameOrPath, bool throwIfNotFound = false)
    {
        ArgumentNullException.ThrowIfNull(nameOrPath);
        InputAction? found = null;
        int slash = nameOrPath.IndexOf('/');
        if (slash > 0)
        {
            found = FindActionMap(nameOrPath[..slash])?.FindLocal(nameOrPath[(slash + 1)..]);
        }
        else
        {
            foreach (var map in maps)
            {
                found = map.FindLocal(nameOrPath);
                if (found is not null) break;
            }
        }
        if (found is null && throwIfNotFound)
        {
            throw new InputNotFoundException(
                $"Input action '{nameOrPath}' was not found in asset '{Name}' (maps: {MapNames()}).", nameOrPath, nameof(nameOrPath));
        }
        return found;
    }

    public bool Contains(InputAction action) => action is not null && ReferenceEquals(action.ActionMap.Asset, this);

    public void Enable()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        foreach (var map in maps) map.Enable();
    }

    public void Disable()
    {
        foreach (var map in maps) map.Disable();
    }

    /// <summary>Disables every action; the asset cannot be enabled again.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        Disable();
        IsDisposed = true;
    }

    public IEnumerator<InputAction> GetEnumerator()
    {
        foreach (var map in maps)
            foreach (var action in map.Actions) yield return action;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() => Name;

    internal void AddMap(InputActionMap map) => maps.Add(map);

    internal void AddControlScheme(InputControlScheme scheme) => schemes.Add(scheme);

    private void Refresh()
    {
        foreach (var map in maps) map.Refresh();
    }

    private string MapNames() => maps.Count == 0 ? "none" : string.Join(", ", maps.Select(m => m.Name));
}
