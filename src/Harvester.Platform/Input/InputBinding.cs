namespace Harvester.Platform.Input;

/// <summary>One binding of an action map, as written in the asset document.</summary>
public readonly record struct InputBinding
{
    private readonly string? name, path, interactions, action;

    public InputBinding()
    {
    }

    /// <summary>The binding's name: the composite's name on a head ("WASD"), the part ("up") on a part.</summary>
    public string Name { get => name ?? ""; init => name = value; }

    /// <summary>What the player's overrides are kept under, so it stays as the document gives it.</summary>
    public Guid Id { get; init; }

    /// <summary>A control path, or the composite ("2DVector") on a composite head.</summary>
    public string Path { get => path ?? ""; init => path = value; }

    public string Interactions { get => interactions ?? ""; init => interactions = value; }

    /// <summary>The name of the action the binding belongs to.</summary>
    public string Action { get => action ?? ""; init => action = value; }

    public bool IsComposite { get; init; }

    public bool IsPartOfComposite { get; init; }
}
