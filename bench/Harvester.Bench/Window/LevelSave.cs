using Harvester.Game.Flow;
using Harvester.Game.Saving;
using Harvester.Platform;
using Harvester.Platform.Diagnostics;

namespace Harvester.Bench.Window;

/// <summary>Writes a save that starts the game at a given level, for screenshot and timing runs of the real executable.</summary>
internal static class LevelSave
{
    /// <summary>level-save DIR LEVEL</summary>
    public static int Run(string[] args)
    {
        if (args.Length < 2 || !int.TryParse(args[1], out int level) || level < 1 || level > 40)
        {
            Console.Error.WriteLine("usage: level-save DIR LEVEL (1 to 40)");
            return 2;
        }
        Directory.CreateDirectory(args[0]);
        var engine = new Engine(new EngineOptions { Log = new MemoryLog(), DataDirectory = Path.GetFullPath(args[0]) });
        // The start-up scene loads the scene after the saved one: the saved value is the level number.
        engine.ProtectedPrefs.SetInt(SavedKeys.CurrentScene, level);
        if (!engine.ProtectedPrefs.Flush())
        {
            Console.Error.WriteLine($"level-save: the save in {args[0]} could not be written.");
            return 1;
        }
        return 0;
    }
}
