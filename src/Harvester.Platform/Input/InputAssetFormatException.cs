namespace Harvester.Platform.Input;

/// <summary>An action-asset document is not valid JSON or does not have the expected shape.</summary>
public sealed class InputAssetFormatException : FormatException
{
    public InputAssetFormatException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
