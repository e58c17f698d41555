namespace Harvester.Game.Common;

/// <summary>Sizes of the harvester that the builders make it with and the upgrades and power-ups change it by.</summary>
public static class HarvesterSizes
{
    /// <summary>Slots of the storage bin: enough for the capacity power-up.</summary>
    public const int SlotCount = 1500;

    /// <summary>Local scale of a blade set at width level 1; its geometry is authored in these units.</summary>
    public const float BladeScale = 0.1270657f;
}
