namespace Harvester.Game.Autoplay;

/// <summary>What the bot is doing in the current scene.</summary>
public enum BotTask
{
    /// <summary>Not in a level (splash, start-up) or the run is over.</summary>
    Idle,

    /// <summary>A level has just loaded: wait for the loading screen, dismiss the first-launch prompt, plan.</summary>
    Settle,

    /// <summary>Drive the lanes, then the leftovers.</summary>
    Sweep,

    /// <summary>Drive into the grand market's zone.</summary>
    ToMarket,

    /// <summary>The bin is full and the local market is nearer: drive into its zone and sell there.</summary>
    ToLocalMarket,

    /// <summary>Stand in the market zone while the sale runs.</summary>
    Selling,

    /// <summary>After a sale with coins to spend: drive into the upgrade station.</summary>
    ToStation,

    /// <summary>The upgrade shop is open: buy what the coins pay, cheapest first, then continue.</summary>
    Shopping,

    /// <summary>The level is complete: drive into the finish zone.</summary>
    ToFinish,

    /// <summary>The level map is open: tap the next level.</summary>
    PickLevel,
}
