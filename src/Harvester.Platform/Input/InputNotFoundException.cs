namespace Harvester.Platform.Input;

/// <summary>A named map, action, device or control does not exist.</summary>
public sealed class InputNotFoundException : ArgumentException
{
    public InputNotFoundException(string message, string missingName, string? paramName = null)
        : base(message, paramName)
    {
        MissingName = missingName;
    }

    /// <summary>The name that was looked for.</summary>
    public string MissingName { get; }
}
