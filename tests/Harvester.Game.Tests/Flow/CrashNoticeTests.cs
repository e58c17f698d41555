/*
 * Checks the banner that tells the player the last run crashed. The crash is handed to the engine
 * as an extension before the first level starts; the notice then shows the report's path for a
 * limited time and does not return in the next level. Without that extension the banner stays
 * hidden, and a long path gets a smaller font.
 */
using Harvester.Game.Flow;

namespace Harvester.Game.Tests.Flow;

public class CrashNoticeTests
{
    [Fact]
    public void After_a_crash_the_first_level_says_so_once_with_the_report_and_later_scenes_do_not()
    {
        var world = new GameWorld();
        world.Engine.SetExtension(new LastRunCrash("/data/harvester/crash-2026-12-31T10-00-00Z.txt"));
        world.StartLevel(1);
        world.Frames(1);

        var notice = world.Engine.Objects.FindFirst<CrashNotice>()!;
        Assert.True(notice.Banner!.SceneObject.ActiveInHierarchy);
        Assert.Equal("/data/harvester/crash-2026-12-31T10-00-00Z.txt", notice.WhereText!.Text);

        // The display time in frames of 0.02 s, with two more to cover rounding and the frame that
        // hides the banner.
        world.Frames((int)(notice.ShowSeconds / 0.02f) + 2);
        Assert.False(notice.Banner.SceneObject.ActiveInHierarchy);
        world.StartLevel(2);
        world.Frames(10);
        Assert.False(world.Engine.Objects.FindFirst<CrashNotice>()!.Banner!.SceneObject.ActiveInHierarchy);
        // The log is read after both levels, so a second message from level 2 would fail here.
        Assert.Single(world.Log.Lines, l => l.Message.Contains("closed unexpectedly"));
    }

    [Fact]
    public void A_launch_after_a_clean_run_shows_nothing_and_a_long_path_is_set_smaller_to_fit()
    {
        var clean = new GameWorld();
        clean.StartLevel(1);
        clean.Frames(3);
        Assert.False(clean.Engine.Objects.FindFirst<CrashNotice>()!.Banner!.SceneObject.ActiveInHierarchy);

        string longPath = "/home/" + new string('p', 120) + "/crash-2026-12-31T10-00-00Z.txt";
        var world = new GameWorld();
        world.Engine.SetExtension(new LastRunCrash(longPath));
        world.StartLevel(1);
        world.Frames(1);
        var where = world.Engine.Objects.FindFirst<CrashNotice>()!.WhereText!;
        Assert.Equal(longPath, where.Text);
        // Font size times length stands for the width of the line, and may not exceed that of a
        // path of full-size length at 22. A path twice that long may therefore be set at 11 at
        // most.
        Assert.True(where.FontSize * longPath.Length <= 22f * CrashNotice.FullSizeLength + 0.01f, $"font {where.FontSize} for {longPath.Length} characters");
    }
}
