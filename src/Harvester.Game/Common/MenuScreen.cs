using System.Collections.Immutable;

namespace Harvester.Game.Common;

/// <summary>The screens of a level, exactly one shown at a time. The numbers are the ones the log shows.</summary>
public enum MenuScreen
{
    InGame = 1,
    Settings = 2,
    Pause = 3,
    Shop = 4,
    Map = 5,
}

/// <summary>
/// One screen: the button that leaves it (none on the game itself) and whether the keys and the gamepad work its
/// buttons rather than drive.
/// </summary>
public sealed record MenuScreenRow(MenuScreen Screen, string? LeaveButton, bool HoldsDrivingKeys);

/// <summary>Every screen of a level, one row each, in the order of their numbers; the level's HUD builds one of each.</summary>
public static class MenuScreens
{
    public static readonly ImmutableArray<MenuScreenRow> All =
    [
        new(MenuScreen.InGame, null, HoldsDrivingKeys: false),
        new(MenuScreen.Settings, "Back Button", HoldsDrivingKeys: true),
        new(MenuScreen.Pause, "Resume Button", HoldsDrivingKeys: true),
        new(MenuScreen.Shop, "Continue Button", HoldsDrivingKeys: true),
        new(MenuScreen.Map, "Close Button", HoldsDrivingKeys: true),
    ];

    /// <summary>The row of a screen; null for a number that is no screen.</summary>
    public static MenuScreenRow? Of(MenuScreen screen) => IndexOf(screen) is int i and >= 0 && i < All.Length ? All[i] : null;

    /// <summary>The name of the button that leaves a screen, which its builder gives that button.</summary>
    public static string LeaveButtonOf(MenuScreen screen) =>
        Of(screen)?.LeaveButton ?? throw new ArgumentOutOfRangeException(nameof(screen), screen, "The screen has no button that leaves it.");

    /// <summary>A screen's place in <see cref="All"/> (the first screen is number 1); out of range for a number that is no screen.</summary>
    public static int IndexOf(MenuScreen screen) => (int)screen - (int)MenuScreen.InGame;
}
