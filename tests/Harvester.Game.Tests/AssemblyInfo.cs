// Test classes run in parallel: every world has its own engine and game state. A few threads are enough; the
// window tests (one at a time) draw with a software renderer that wants the remaining cores.
[assembly: CollectionBehavior(MaxParallelThreads = 4)]
