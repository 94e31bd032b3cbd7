// The game reaches its controllers through statics (the gameplay controller, the get-in machine,
// the ads manager, the pool), so tests that boot the game must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
