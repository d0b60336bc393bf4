// The engine keeps process-wide state (the running world, the log sink, the random source, the preferences, the data
// folders, registries): every test class that touches it is in the assembly's one collection, whose tests run one at a
// time; the classes in the NoProcessState collection share none of it and run beside them.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly, DisableTestParallelization = false)]

namespace TestSetup;

internal static class FixedRandom
{
    /// <summary>The collection of the test classes that share no process-wide state.</summary>
    public const string NoProcessState = "no process-wide state";

    // The engine seeds its generator from the clock; tests start from one seed instead, so a
    // run that fails can be run again the same way.
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Seed() => Engine.GameRandom.InitState(1);
}
