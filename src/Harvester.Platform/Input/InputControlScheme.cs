namespace Harvester.Platform.Input;

/// <summary>A named set of devices; bindings join it by naming its binding group in their groups.</summary>
public sealed class InputControlScheme
{
    public InputControlScheme(string name, string bindingGroup, IReadOnlyList<DeviceRequirement> devices)
    {
        Name = name;
        BindingGroup = bindingGroup;
        Devices = devices;
    }

    public string Name { get; }

    public string BindingGroup { get; }

    public IReadOnlyList<DeviceRequirement> Devices { get; }

    /// <summary>A device the scheme needs, such as "&lt;Keyboard&gt;".</summary>
    public readonly record struct DeviceRequirement(string DevicePath, bool IsOptional, bool IsOr);
}
