using System.Globalization;
using Corvel.Advertising;
using Corvel.Analytics;
using Corvel.Core;
using Corvel.Core.Platform;
using Corvel.Core.Storage;
using Corvel.Localisation;
using Corvel.UI;
using Corvel.Vantor;
using Engine;
using Tav;

namespace Game.Tests;

/// <summary>
/// The game's process-wide state (the open store, the registries, the managers' statics, the singletons, the language and
/// the device's culture) as a fresh test process has it. Every test world ends with <see cref="EndWorld"/>, so the next
/// test starts from the same state whatever the last one changed. The tests that touch this state share one xunit
/// collection (they run one at a time); the others run beside them.
/// </summary>
internal static class ProcessWideState
{
    /// <summary>The collection of the test classes that share none of this state: they run beside the others.</summary>
    public const string NoProcessState = "no process-wide state";

    /// <summary>Closes the store in the host's data folder, ends the host and puts the process-wide state back.</summary>
    public static void EndWorld(HeadlessHost? host)
    {
        try
        {
            // The store opened in the host's data folder closes before the folder goes.
            KeyValueStorage.Existing?.Dispose();
        }
        finally
        {
            host?.Dispose();
            Reset();
        }
    }

    public static void Reset()
    {
        KeyValueStorage.Existing?.Dispose();
        CoreObjectManager.Reset();
        Analytics.Reset();
        Advertising.ResetForTests();
        FlowManager.ResetForTests();
        PlatformLayers.Reset();
        Parameters.ResetForTests();
        ScreenUtils.ResetForTests();
        // A notch a test simulated must not stay in the insets the next world's safe areas read.
        ScreenSafeAreaChecker.ResetForTests();
        ColonySeam.Reset();
        LocalisationManager.Reset();
        LocalisationManager.StartLanguage = TestSetup.FixedRandom.TestLanguage;
        AppInfo.DeviceCulture = CultureInfo.GetCultureInfo("en-US"); // the tests' English device
        SingletonSlots.ResetAllForTests();
        // A started game may leave the interface palette in its dark set: the next lookup asks the configuration again.
        MasterColourList.ResetInstance();
        // An ended host's texts stay enabled: tracked, every later world would walk them all.
        FontUpdateTracker.ResetForTests();
        SmartText.ForgetEnabledTextsForTests();
    }
}
