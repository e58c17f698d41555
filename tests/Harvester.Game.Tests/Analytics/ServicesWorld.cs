/*
 * Builds a GameWorld and replaces its outside services with fakes before anything is launched.
 * Both attribution recorders write into the analytics event list, so tests can check the order of
 * reports across services. Tests then launch to a level, or start one directly through World.
 */
using Harvester.Game.Flow;
using Harvester.Game.Saving;
using Harvester.Game.Tests.Fakes;
using Harvester.Platform.Services;

namespace Harvester.Game.Tests.Analytics;

/// <summary>A game world whose outside services are all recording fakes.</summary>
internal sealed class ServicesWorld
{
    public ServicesWorld(string? dataDirectory = null, GameSettings? settings = null)
    {
        // World comes first, because Events, handed to both recorders below, reads it.
        World = new GameWorld(dataDirectory: dataDirectory);
        if (settings is not null) World.Engine.Game.Settings = settings;
        First = new RecordingFirstAttribution(Events);
        Second = new RecordingSecondAttribution(Events);
        var services = World.Engine.Services;
        services.FirstAttribution = First;
        services.SecondAttribution = Second;
        services.Ads = Ads;
        services.PushMessaging = Push;
        services.Network = Network;
    }

    public GameWorld World { get; }
    public List<string> Events => World.Analytics.Events;
    public RecordingFirstAttribution First { get; }
    public RecordingSecondAttribution Second { get; }
    public FakeAdService Ads { get; } = new();
    public FakePushMessaging Push { get; } = new();
    public FixedNetworkReachability Network { get; } = new(NetworkReachability.ReachableViaLocalAreaNetwork);

    /// <summary>Launches the game as a player does: splash, start-up scene, then the saved level.</summary>
    public void LaunchToLevel(int level = 1)
    {
        // Saved before Boot, because the start-up scene forwards to the saved level. If the twelve
        // frames no longer cover splash and start-up, the assertion below fails at once.
        World.Engine.ProtectedPrefs.SetInt(SavedKeys.CurrentScene, level);
        World.Boot();
        World.Frames(12);
        Assert.Equal(BuildIndex.OfLevel(level), World.Engine.ActiveSceneIndex);
    }

    public void RunSeconds(double seconds) => World.Host.RunFor(seconds);
}
