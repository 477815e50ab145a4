// Scenes, the engine and the game's statics are program-wide, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
