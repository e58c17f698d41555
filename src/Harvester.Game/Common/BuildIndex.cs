namespace Harvester.Game.Common;

/// <summary>Scene numbering: 0 the splash, 1 the start-up scene, then one scene per level (level N at N + 1).</summary>
public static class BuildIndex
{
    public const int Splash = 0;
    public const int Startup = 1;
    public const int FirstLevel = 2;
    public const int LevelCount = 40;
    public const int LastLevel = FirstLevel + LevelCount - 1;

    public static int OfLevel(int levelNumber) => levelNumber + 1;

    public static int LevelOf(int buildIndex) => buildIndex - 1;

    public static bool IsLevel(int buildIndex) => buildIndex >= FirstLevel && buildIndex <= LastLevel;
}
