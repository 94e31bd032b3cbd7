// The game reaches its controllers through statics (the gameplay controller, the pool, the
// level scripts), so tests that boot the game must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
