using Harvester.Game.AntiCheat;
using Harvester.Game.Services;
using Harvester.Platform;

namespace Harvester.Game.Content;

/// <summary>
/// The online helpers a level scene holds: the internet clock (also read by the cheat detection), the store's review prompt (asked once per
/// level start; the store decides whether it shows) and the link opener for buttons.
/// </summary>
internal static class OnlineServicesParts
{
    public static void Build(Engine engine)
    {
        var settings = engine.GetExtension<GameSettings>() ?? new GameSettings();
        var internetTime = engine.CreateObject("InternetTime");
        internetTime.AddComponent<InternetTime>().RequestUri = settings.TimeServiceUri;
        internetTime.AddComponent<InternetClockCheck>();
        engine.CreateObject("RManager").AddComponent<ReviewPrompt>();
        engine.CreateObject("GoToLink").AddComponent<LinkOpener>();
    }
}
