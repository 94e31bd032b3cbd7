// The ads manager, the menu, the reward starter and the gameplay controller are reached through
// statics, so tests that boot the game must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
