// The engine and the game keep process-wide state (the running world, singletons, registries),
// so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace TestSetup;

internal static class FixedRandom
{
    // The engine seeds its generator from the clock; tests start from one seed instead, so a
    // run that fails can be run again the same way.
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Seed() => Engine.GameRandom.InitState(1);
}
