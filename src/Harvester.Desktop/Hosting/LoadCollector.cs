using Harvester.Platform;

namespace Harvester.Desktop.Hosting;

/// <summary>
/// A full, compacting collection after each scene load of a window run. Building a level leaves the last level's
/// objects and the builders' scratch behind, and play allocates too little for the collector to come back for
/// them soon, so a long session would hold what every level it passed left (a 40-level run grew by tens of
/// megabytes). The aggressive mode also gives the freed memory back to the system. A scene load is a loading
/// moment already; the collection adds some milliseconds to it and changes nothing the game does.
/// </summary>
internal static class LoadCollector
{
    public static void Attach(Engine engine) => engine.SceneLoaded += static _ => Collect();

    public static void Collect() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
}
