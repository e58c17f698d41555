namespace Harvester.Platform.Services;

/// <summary>Asks the operating system to open an address (a web or store page).</summary>
public interface IAddressOpener
{
    void Open(string address);
}

public sealed class NoAddressOpener : IAddressOpener
{
    public void Open(string address) { }
}
