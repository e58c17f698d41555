/*
 * Checks, with two small scenes on a bare engine, that LoadCollector makes a scene load run a full
 * garbage collection late enough to free the previous scene's objects.
 */
using Harvester.Desktop.Hosting;
using Harvester.Platform;
using Harvester.Platform.Diagnostics;

namespace Harvester.Desktop.Tests.Hosting;

public class LoadCollectorTests
{
    [Fact]
    public void Each_scene_load_ends_with_a_full_collection_that_frees_what_the_last_scene_held()
    {
        var engine = new Engine(new EngineOptions { Log = new MemoryLog(), Seed = 1 });
        // A weak reference lets the test watch the object without keeping it alive itself.
        WeakReference? lastScene = null;
        engine.Scenes.Add(0, "first", e => lastScene = new WeakReference(e.CreateObject("held")));
        engine.Scenes.Add(1, "second", e => e.CreateObject("other"));
        LoadCollector.Attach(engine);

        engine.LoadSceneNow(0);
        // Counted after the first load, so only a collection during the second one can satisfy the
        // check.
        int fullCollections = GC.CollectionCount(GC.MaxGeneration);
        engine.LoadSceneNow(1);

        Assert.True(GC.CollectionCount(GC.MaxGeneration) > fullCollections);
        Assert.False(lastScene!.IsAlive); // the first scene's object went with the collection at the second load
    }
}
