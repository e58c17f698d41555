using Harvester.Game.AntiCheat;
using Harvester.Game.Services;
using Harvester.Game.State;
using Harvester.Platform;

namespace Harvester.Game.Content;

/// <summary>
/// The online helpers a level scene holds: the internet clock (also read by the cheat detection), the store's review prompt (asked once per
/// level start; the store decides whether it shows) and the link opener for buttons.
/// </summary>
internal static class OnlineServicesParts
{
    /// <returns>The link opener, for the level's link buttons.</returns>
    public static LinkOpener Build(Engine engine)
    {
        var settings = engine.Game.Settings;
        var internetTime = engine.CreateObject("InternetTime");
        var clock = internetTime.AddComponent<InternetTime>();
        clock.RequestUri = settings.TimeServiceUri;
        internetTime.AddComponent<InternetClockCheck>().Clock = clock;
        engine.CreateObject("RManager").AddComponent<ReviewPrompt>();
        return engine.CreateObject("GoToLink").AddComponent<LinkOpener>();
    }
}
