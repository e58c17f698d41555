/*
 * Follows ReviewPrompt through the store's two steps, with a fake whose tasks the test completes
 * itself. After a level starts, a successful request leaves its flow in PlayReviewInfo, two
 * seconds of game time pass, the flow is launched, and the property is cleared once the launch
 * completes. An error code, a missing flow or an exception ends the sequence before anything is
 * launched.
 */
using Harvester.Game.Services;
using Harvester.Platform.Services;

namespace Harvester.Game.Tests.Services;

public class ReviewPromptTests
{
    private static (GameWorld World, FakeStoreReview Store) Level()
    {
        var world = new GameWorld();
        var store = new FakeStoreReview();
        // Must be in place before the level starts, so that the level's prompt asks the fake.
        world.Engine.Services.StoreReview = store;
        world.StartLevel(1);
        return (world, store);
    }

    /// <summary>
    /// Each case breaks one condition: code 3 comes with a usable flow, code 0 without one. Either
    /// is enough to stop the launch.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(0, false)] // no error, yet no flow to launch
    public void A_failed_flow_request_launches_nothing(int errorCode, bool withFlow)
    {
        var (world, store) = Level();
        store.Request.SetResult(new ReviewFlowResult(errorCode, withFlow ? new ReviewFlow("f") : null));
        world.Host.RunFor(5);
        Assert.Empty(store.Launched);
        Assert.Null(world.Engine.Objects.FindFirst<ReviewPrompt>()!.PlayReviewInfo);
    }

    [Fact]
    public void A_request_that_throws_ends_quietly()
    {
        var (world, store) = Level();
        store.Request.SetException(new InvalidOperationException("store unavailable"));
        world.Host.RunFor(5);
        Assert.Empty(store.Launched);
    }

    [Fact]
    public void The_flow_launches_two_game_seconds_later_and_the_wait_stands_still_at_time_scale_0()
    {
        var (world, store) = Level();
        var manager = world.Engine.Objects.FindFirst<ReviewPrompt>()!;
        var flow = new ReviewFlow("flow-1");
        store.Request.SetResult(new ReviewFlowResult(0, flow));
        world.Frames(1);
        Assert.Same(flow, manager.PlayReviewInfo);

        world.Engine.Time.TimeScale = 0f;
        world.Host.RunFor(10);
        Assert.Empty(store.Launched);

        world.Engine.Time.TimeScale = 1f;
        world.Host.RunFor(1.9);
        Assert.Empty(store.Launched);
        // Ten seconds at scale 0 add nothing to the wait. At scale 1 the run reaches 1.9 seconds,
        // still too early, and then 2.02, just past the two seconds.
        world.Host.RunFor(0.12);
        Assert.Equal([flow], store.Launched);

        Assert.Same(flow, manager.PlayReviewInfo); // until the launch completes
        store.Launch.SetResult();
        world.Frames(1);
        Assert.Null(manager.PlayReviewInfo);
    }
}
