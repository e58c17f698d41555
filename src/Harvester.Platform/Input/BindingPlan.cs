namespace Harvester.Platform.Input;

/// <summary>
/// A binding of an action as read from the document, before it is resolved to controls: a plain path,
/// or a composite with its parts. Kept so the action can resolve again when an override changes.
/// </summary>
internal sealed class BindingPlan
{
    public BindingPlan(int bindingIndex, ControlPath? path)
    {
        BindingIndex = bindingIndex;
        Path = path;
    }

    public BindingPlan(int bindingIndex, CompositeBinding composite)
    {
        BindingIndex = bindingIndex;
        Composite = composite;
    }

    /// <summary>The plain binding's or the composite head's index in the map's bindings.</summary>
    public int BindingIndex { get; }

    /// <summary>The path of a plain binding; null for an empty path or a composite.</summary>
    public ControlPath? Path { get; }

    public CompositeBinding? Composite { get; }

    public List<PartPlan> Parts { get; } = new();
}

/// <summary>One part of a composite: its role ("up" ...) and its path.</summary>
internal readonly record struct PartPlan(int BindingIndex, int Role, ControlPath? Path);
