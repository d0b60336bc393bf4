// The engine and the game keep process-wide state (the running world, the log sink, the random source, the store,
// registries and singletons: see Game.Tests.ProcessWideState). Every test class that touches it is in the assembly's
// one collection, whose tests run one at a time; the classes in the ProcessWideState.NoProcessState collection
// share none of it and run beside them. `dotnet test` runs the classes in several processes side by side, each
// with its own copy of the state (TestProcessShare, tests/README.md).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly, DisableTestParallelization = false)]

namespace TestSetup;

internal static class FixedRandom
{
    public const string TestLanguage = "english";

    // The engine seeds its generator from the clock; tests start from one seed instead, so a
    // run that fails can be run again the same way.
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Seed()
    {
        Engine.GameRandom.InitState(1);
        // The game starts in the device's language: tests run as on an English device, whatever the machine's own.
        Engine.AppInfo.DeviceCulture = System.Globalization.CultureInfo.GetCultureInfo("en-US");
        // Asking the device's language reads the device facts, which count sessions and follow every
        // pause; tests that are not about the language choice start in English without asking.
        Corvel.Localisation.LocalisationManager.StartLanguage = TestLanguage;
    }
}
