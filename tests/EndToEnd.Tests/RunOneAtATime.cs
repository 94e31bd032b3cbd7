// The whole game runs in each test, and the game keeps a few statics: one game at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
