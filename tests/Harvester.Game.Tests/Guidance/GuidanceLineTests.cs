using Harvester.Game.Flow;
using Harvester.Game.Guidance;
using Harvester.Game.Harvest;

namespace Harvester.Game.Tests.Guidance;

/// <summary>On a new player's level 1 the guidance says one thing at a time: the newest goal.</summary>
public class GuidanceLineTests
{
    private static void Store(GameWorld world, int count)
    {
        var storage = world.Engine.Objects.FindFirst<CropStorage>()!;
        for (int i = 0; i < count; i++)
        {
            world.Engine.CropBin.Add(CropType.Carrot, 1);
            world.Engine.Level.CropsInFlight++;
            storage.AddCrop(CropType.Carrot);
        }
    }

    /// <summary>Which guidance lines show: the drive hint, the caption under the bin (by its text), the level-complete banner.</summary>
    private static string Lines(GameWorld world)
    {
        var manager = world.Engine.Objects.FindFirst<GameManager>()!;
        var arrows = world.Engine.Objects.FindFirst<GuidanceArrows>()!;
        var shown = new List<string>();
        if (manager.StartAnimation is { ActiveInHierarchy: true }) shown.Add("drive hint");
        if (arrows.CaptionText!.SceneObject.Parent!.ActiveInHierarchy) shown.Add(arrows.CaptionText.Text);
        if (manager.ProceedNextLevelText is { ActiveInHierarchy: true }) shown.Add("banner");
        if (world.Engine.Objects.FindByName(BinCapacityBar.FullNoteName) is { ActiveInHierarchy: true }) shown.Add("bin full note");
        if (arrows.CutArrow!.ActiveSelf) shown.Add("cut arrow");
        return string.Join(" + ", shown);
    }

    [Theory]
    [InlineData("complete", "banner")]
    [InlineData("complete, then a full bin", GuidanceArrows.SellCaption)]
    [InlineData("a full bin", GuidanceArrows.SellCaption)]
    [InlineData("first launch, standing", "drive hint + cut arrow")]
    [InlineData("first launch, after the first drive", GuidanceArrows.CutCaption + " + cut arrow")]
    public void One_line_at_a_time_and_the_newest_goal_first(string moment, string expected)
    {
        var world = new GameWorld();
        world.StartLevel(1);
        var manager = world.Engine.Objects.FindFirst<GameManager>()!;
        // A world's first level is its install's first launch: the drive hint shows until the first drive.
        if (!moment.StartsWith("first launch", StringComparison.Ordinal)) manager.StartAnimation!.SetActive(false);
        world.Frames(5);
        if (moment.StartsWith("complete", StringComparison.Ordinal)) manager.CropFinished();
        if (moment.EndsWith("first drive", StringComparison.Ordinal))
        {
            world.Engine.Input.Keyboard.SetKey("s", true);
            world.Frames(3);
            world.Engine.Input.Keyboard.SetKey("s", false);
        }
        world.Frames(200); // past the idle time after which the way to the crops shows
        if (moment.EndsWith("full bin", StringComparison.Ordinal) || moment == "a full bin")
        {
            Store(world, world.Engine.Level.Capacity);
            world.Frames(15);
        }

        Assert.Equal(expected, Lines(world));
    }
}
