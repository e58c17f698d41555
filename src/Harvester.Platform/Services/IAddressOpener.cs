namespace Harvester.Platform.Services;

/// <summary>Whether an address was handed to the system; when not, a short reason a player can read.</summary>
public readonly record struct AddressOpenResult(bool Opened, string Reason = "")
{
    public const string NoBrowser = "no web browser found";

    public static AddressOpenResult Done => new(true);

    public static AddressOpenResult Failed(string reason) => new(false, reason);
}

/// <summary>Asks the operating system to open an address (a web or store page), on the main thread.</summary>
public interface IAddressOpener
{
    AddressOpenResult Open(string address);
}

public sealed class NoAddressOpener : IAddressOpener
{
    public AddressOpenResult Open(string address) => AddressOpenResult.Failed(AddressOpenResult.NoBrowser);
}
