// The engine and the game keep process-wide state (the running world, singletons, registries),
// so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
