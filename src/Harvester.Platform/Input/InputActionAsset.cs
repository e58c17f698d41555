using System.Collections;

namespace Harvester.Platform.Input;

/// <summary>
/// A set of action maps read from an asset document, bound to one input system. Disposing it disables
/// every action and detaches them from the input system for good.
/// </summary>
public sealed class InputActionAsset : IEnumerable<InputAction>, IDisposable
{
    private readonly List<InputActionMap> maps = new();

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

    /// <summary>The map with this name (ignoring case); null, or an <see cref="InputNotFoundException"/> when asked to throw.</summary>
    public InputActionMap? FindActionMap(string name, bool throwIfNotFound = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        foreach (var map in maps)
            if (string.Equals(map.Name, name, StringComparison.OrdinalIgnoreCase)) return map;
        if (throwIfNotFound)
        {
            throw new InputNotFoundException(
                $"Input action map '{name}' was not found in asset '{Name}' (maps: {MapNames()}).", name, nameof(name));
        }
        return null;
    }

    /// <summary>
    /// The action named "Map/Action", or the first action of that name (ignoring case) in any map;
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

    private string MapNames() => maps.Count == 0 ? "none" : string.Join(", ", maps.Select(m => m.Name));
}
