// Runs of the game share its static game state, so desktop tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
