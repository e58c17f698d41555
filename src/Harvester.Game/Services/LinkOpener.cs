using Harvester.Platform.Scenes;
using Harvester.Platform.Services;

namespace Harvester.Game.Services;

/// <summary>Opens a link (a web or store page) given by a control in the scene.</summary>
public sealed class LinkOpener : Component
{
    /// <summary>Hands <paramref name="link"/> unchanged to the operating system's opener, which decides what it accepts.</summary>
    public AddressOpenResult HyperLink(string link) => Engine.Services.AddressOpener.Open(link);
}
