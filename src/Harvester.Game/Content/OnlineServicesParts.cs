using Harvester.Game.Services;
using Harvester.Platform;

namespace Harvester.Game.Content;

/// <summary>
/// The online helpers a level scene holds: the internet clock, the store's review prompt (asked once per
/// level start; the store decides whether it shows) and the link opener for buttons.
/// </summary>
internal static class OnlineServicesParts
{
    public static void Build(Engine engine)
    {
        var settings = engine.GetExtension<GameSettings>() ?? new GameSettings();
        engine.CreateObject("InternetTime").AddComponent<InternetTime>()._requestURI = settings.TimeServiceUri;
        engine.CreateObject("RManager").AddComponent<RManager>();
        engine.CreateObject("GoToLink").AddComponent<GoToLink>();
    }
}
