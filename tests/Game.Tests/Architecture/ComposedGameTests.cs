using Corvel.Achievements;
using Corvel.Advertising;
using Corvel.Analytics;
using Corvel.Core;
using Corvel.Core.Logging;
using Corvel.CrossPromo;
using Corvel.Localisation;
using Corvel.Tutorial;
using Corvel.Vantor;
using Engine;
using Game.Tests.Colony.Living;
using Profile;
using Tav;
using Tav.Achievements;
using Tav.Tutorial;

namespace Game.Tests.Architecture;

/// <summary>
/// The game as the executable composes it (the real start-up, headless): every manager, service and
/// view component the game's scenes hold, each on its object. Tests of single components build what
/// they need themselves, so only this shows that the running game holds them at all.
/// </summary>
public sealed class ComposedGameTests
{
    // (object path from its scene's root, component type)
    private static readonly (string Path, Type Component)[] s_placed =
    {
        ("RateGame", typeof(RateGameManager)),
        ("LogInitialiser", typeof(AutoConsoleLogInitializer)),
        ("Main Camera", typeof(Camera)),
        ("Analytics", typeof(Analytics)),
        ("Analytics", typeof(KVSAnalyticsStorage)),
        ("Notifications", typeof(CrashReportingInit)),
        ("GameContext", typeof(GameContext)),
        ("GameContext", typeof(PlayerProfile)),
        ("Backend", typeof(VantorManager)),
        ("Backend", typeof(TavForceUpgradeHandler)),
        ("Account", typeof(UserManager)),
        ("Consent", typeof(ConsentManager)),
        ("Boot", typeof(BootScript)),
        ("Boot/Advertising", typeof(Advertising)),
        ("Settings", typeof(SettingsManager)),
        ("Settings", typeof(DarkModePalette)),
        ("AudioManager", typeof(AudioManager)),
        ("FlowManager", typeof(FlowManager)),
        ("MainScreen", typeof(MainScreen)),
        ("Colony", typeof(AreaManager)),
        ("Colony", typeof(NestManager)),
        ("Colony", typeof(ToyManager)),
        ("Colony", typeof(CollectionManager)),
        ("Colony", typeof(HoleEventManager)),
        ("Achievements", typeof(TavAchievementManager)),
        ("AchievementManager", typeof(AchievementManager)),
        ("MainArea", typeof(Area)),
        ("StorageArea", typeof(Area)),
        ("MainArea/Nest0", typeof(Nest)),
        ("MainArea/DuckHole", typeof(DuckHoleV2)),
        ("MainArea/Objects/Egg", typeof(Egg)),
        ("MainArea/Objects/Egg", typeof(AnimatorSoundBridge)),
        ("MainArea/StorageHouse", typeof(DuckTransportBox)),
        ("MainArea/Decor0", typeof(Tav.Utils.DarkModeSpriteColorSwapper)),
        ("MainArea/Hedge/Bush0", typeof(Tav.Utils.DarkModeSpriteColorSwapper)),
        ("MainArea/Pond", typeof(Tav.Utils.DarkModeSpriteColorSwapper)),
        ("StorageArea/HayLeft", typeof(Tav.Utils.DarkModeSpriteColorSwapper)),
        ("StorageArea/Plank0", typeof(Tav.Utils.DarkModeSpriteColorSwapper)),
        ("StorageArea/Gate", typeof(DuckTransportBox)),
        // The counters scale with the window as the screens do.
        ("UI", typeof(Engine.UI.CanvasScaler)),
        ("UI/SafeArea/ColonyLabel", typeof(DuckLimitUI)),
        ("UI/SafeArea/StorageLabel", typeof(DuckLimitUI)),
        ("TutorialView", typeof(TavTutorialView)),
        ("TutorialView/Card", typeof(Tav.Utils.DarkModeSpriteColorSwapper)),
        ("TutorialView/Card/Text", typeof(Corvel.UI.SmartTextSlideFadeFX)),
        ("TutorialView/Card/Text", typeof(Corvel.UI.SmartTextFadeController)),
        ("TutorialInitialiser", typeof(TavTutorialInitialiser)),
        ("TutorialManager", typeof(TutorialManager)),
        ("LocalisationManager", typeof(LocalisationManager)),
        ("NetworkState", typeof(NetworkState)),
        ("CrossPromo", typeof(CrossPromo)),
        ("LoadingPopup", typeof(LoadingPopup)),
        ("LoadingPopup/Look/Spinner", typeof(Spinner)),
#if DEBUG
        ("DebugConsole", typeof(Corvel.UI.ConsoleViewer)),
#endif
    };

    [Fact]
    public void TheStartedGameHoldsEachOfItsComponentsOnItsObject()
    {
        using var world = new LivingColonyWorld().Started();

        var missing = s_placed
            .Where(p => !Holders(world.Host.World, p.Component).Contains(p.Path))
            .Select(p => p.Component.Name + " on " + p.Path + " (found on: " + string.Join(", ", Holders(world.Host.World, p.Component)) + ")")
            .ToList();

        Assert.Empty(missing);
    }

    [Fact]
    public void AnUnconfiguredPromotionAsksNothingAndTheStartLogsNoProblem()
    {
        using var world = new LivingColonyWorld().Started();
        world.Host.Step();

        Assert.False(CrossPromo.Instance.Ready());
        Assert.Empty(world.Problems());
    }

    private static List<string> Holders(World world, Type component)
    {
        var found = new List<string>();
        void Walk(SceneObject obj, string path)
        {
            if (obj.Components.Any(component.IsInstanceOfType))
            {
                found.Add(path);
            }
            foreach (var child in obj.Children)
            {
                Walk(child, path + "/" + child.Name);
            }
        }
        foreach (var scene in world.LoadedScenes.Append(world.PersistentScene))
        {
            foreach (var root in scene.RootObjects)
            {
                Walk(root, root.Name);
            }
        }
        return found;
    }
}
