// The helicopters share one landing flag and the game reaches its controllers through statics
// (the gameplay controller, the pool, the pads), so these tests must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
