namespace Harvester.Platform.Input;

/// <summary>
/// One binding of an action map, as written in the asset document. Used as a binding mask too: then
/// every non-empty field must match (paths and names ignoring case, groups by any shared group).
/// </summary>
public readonly record struct InputBinding
{
    private readonly string? name, path, interactions, processors, groups, action;

    public InputBinding()
    {
    }

    /// <summary>The binding's name: the composite's name on a head ("WASD"), the part ("up") on a part.</summary>
    public string Name { get => name ?? ""; init => name = value; }

    public Guid Id { get; init; }

    /// <summary>A control path, or the composite ("2DVector") on a composite head.</summary>
    public string Path { get => path ?? ""; init => path = value; }

    public string Interactions { get => interactions ?? ""; init => interactions = value; }

    public string Processors { get => processors ?? ""; init => processors = value; }

    /// <summary>Semicolon-separated binding groups (control scheme names).</summary>
    public string Groups { get => groups ?? ""; init => groups = value; }

    /// <summary>The name of the action the binding belongs to.</summary>
    public string Action { get => action ?? ""; init => action = value; }

    public bool IsComposite { get; init; }

    public bool IsPartOfComposite { get; init; }

    /// <summary>A mask that lets through bindings in any of the given groups.</summary>
    public static InputBinding MaskByGroup(string groups) => new() { Groups = groups };

    /// <summary>Whether <paramref name="binding"/> passes this binding used as a mask.</summary>
    public bool Matches(InputBinding binding)
    {
        if (Path.Length > 0 && !string.Equals(Path, binding.Path, StringComparison.OrdinalIgnoreCase)) return false;
        if (Name.Length > 0 && !string.Equals(Name, binding.Name, StringComparison.OrdinalIgnoreCase)) return false;
        if (Action.Length > 0 && !string.Equals(Action, binding.Action, StringComparison.OrdinalIgnoreCase)) return false;
        if (Id != Guid.Empty && Id != binding.Id) return false;
        if (Groups.Length > 0 && !SharesGroup(Groups, binding.Groups)) return false;
        return true;
    }

    private static bool SharesGroup(string mask, string groups)
    {
        foreach (var wanted in mask.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            foreach (var have in groups.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                if (string.Equals(wanted, have, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }
}
