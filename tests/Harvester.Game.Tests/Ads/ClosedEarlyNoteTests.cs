/*
 * Checks the note that follows a rewarded video: closing one early shows it for a while, whatever
 * the placement, and watching one to the end shows none. Each test starts level 1 and raises the
 * fake service's events in order; the outcomes differ only in whether RaiseRewarded comes before
 * RaiseClosed.
 */
using Harvester.Game.Ads;
using Harvester.Game.Content;
using Harvester.Game.Flow;
using Harvester.Game.Menus;
using Harvester.Game.Tests.Fakes;

namespace Harvester.Game.Tests.Ads;

public class ClosedEarlyNoteTests
{
    private static (GameWorld World, FakeAdService Ads, ScreenNote Note) Level()
    {
        var world = new GameWorld();
        var ads = new FakeAdService();
        world.Engine.Services.Ads = ads;
        world.Boot();
        world.Frames(12);
        Assert.Equal(BuildIndex.OfLevel(1), world.Engine.ActiveSceneIndex);
        var note = world.Engine.Objects.FindByName(ObjectNames.AdNote)!.GetComponent<ScreenNote>()!;
        return (world, ads, note);
    }

    /// <summary>
    /// Taken from the game's own reward routes, so a placement added there is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<string> AllPlacements() => new(GameRewardRoutes.Build().Rows.Select(r => r.Placement));

    [Theory]
    [MemberData(nameof(AllPlacements))]
    public void A_video_closed_early_tells_the_player_there_is_no_reward(string placement)
    {
        var (world, ads, note) = Level();

        world.Engine.Game.Ads.ShowRewarded(placement);
        ads.RaiseOpened();
        ads.RaiseClosed();
        world.Frames(1);

        Assert.Equal(ScreenNote.VideoClosedEarly, note.Text!.Text);
        Assert.True(note.NoteFrame!.ActiveInHierarchy);
        // Counts frames of 0.02 seconds, plus two to spare: a note shown for 2 seconds would get
        // 102.
        world.Frames((int)(ScreenNote.ShowSeconds / 0.02f) + 2);
        Assert.False(note.Showing);
        Assert.False(note.NoteFrame.ActiveSelf);
    }

    [Fact]
    public void A_video_watched_to_the_end_shows_no_note()
    {
        var (world, ads, note) = Level();

        world.Engine.Game.Ads.ShowRewarded(Placements.Coin);
        ads.RaiseOpened();
        ads.RaiseRewarded(Placements.Coin);
        ads.RaiseClosed();
        world.Frames(1);

        Assert.False(note.Showing);
        Assert.Equal("", note.Text!.Text);
    }
}
