// The game reaches its ads manager through a static, so tests that boot the first scene must not
// run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
