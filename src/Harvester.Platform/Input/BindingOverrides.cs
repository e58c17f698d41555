namespace Harvester.Platform.Input;

/// <summary>
/// Paths that replace the paths of bindings, by binding id, for every asset of one input system: the player's
/// own controls laid over the documents, which stay as written. An action takes an override up when it is
/// enabled, and at once when the override changes while it is enabled.
/// </summary>
public sealed class BindingOverrides
{
    private readonly InputSystem input;
    private readonly Dictionary<Guid, (string Text, ControlPath Path)> paths = new();

    internal BindingOverrides(InputSystem input) => this.input = input;

    public int Count => paths.Count;

    /// <summary>Replaces the path of the binding with this id; false (nothing changes) when the path names no control of this input system.</summary>
    public bool Set(Guid bindingId, string path, out string? error)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!ControlPath.TryParse(path, out var parsed, out error)) return false;
        if (input.ResolveControl(path) is null)
        {
            error = $"Control path '{path}' names no control of any device.";
            return false;
        }
        paths[bindingId] = (path, parsed);
        input.RefreshEnabledActions();
        return true;
    }

    /// <summary>Goes back to the document's path for this binding; false when it had no override.</summary>
    public bool Remove(Guid bindingId)
    {
        if (!paths.Remove(bindingId)) return false;
        input.RefreshEnabledActions();
        return true;
    }

    /// <summary>The overriding path of a binding, or null.</summary>
    public string? Get(Guid bindingId) => paths.TryGetValue(bindingId, out var entry) ? entry.Text : null;

    /// <summary>The path the binding is read from: its override, else its own.</summary>
    public string PathOf(InputBinding binding) => Get(binding.Id) ?? binding.Path;

    internal ControlPath? Resolve(Guid bindingId, ControlPath? documentPath) =>
        bindingId != Guid.Empty && paths.TryGetValue(bindingId, out var entry) ? entry.Path : documentPath;
}
