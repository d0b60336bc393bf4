/*
 * Runs the game's remote configuration through two starts. The first downloads the "colony"
 * resource from the loopback server; the second has no network and must find the same values in
 * the store. Singletons, links, storage and analytics are process-wide, so they are reset before
 * the world is made and again in the finally block, to keep this test and others apart.
 */
using Corvel.Analytics;
using Corvel.Core;
using Corvel.Core.Storage;
using Corvel.Vantor;
using Corvel.Vantor.Services;
using Engine;
using Profile;
using Tav;

namespace Game.Tests.Backend.Services;

public sealed class GameRemoteConfigTests
{
    [Fact]
    public void TheGameFetchesItsRemoteConfigurationAndKeepsItAcrossARestart()
    {
        SingletonSlots.ResetAllForTests();
        ColonySeam.Reset();
        Links.ResetForTests();
        KeyValueStorage.Existing?.Dispose();
        Analytics.Reset();
        using var world = new BackendTestWorld();
        try
        {
            world.Server.SetConfigResource("colony", "5", new Dictionary<string, string> { ["hatch_seconds"] = "30" }, System.Text.Encoding.UTF8.GetBytes("payload"));
            // Passed to both boots, so that each start has a UserManager connected to its own
            // manager.
            void WithAccountManager(VantorManager m) => new SceneObject("Account").AddComponent<UserManager>().Connection = m;

            world.Boot(WithAccountManager, autoConnect: false);
            Assert.True(world.PumpUntil(() => world.Manager.GetService<RemoteConfigService>()!.ConfigLoadedFromServer));
            Assert.Equal(1, world.Server.DownloadsOf("colony"));

            // A new start without a network: the configuration comes from the store.
            KeyValueStorage.Existing?.Dispose();
            world.Network = NetworkState.Status.Offline;
            world.Boot(WithAccountManager, autoConnect: false);
            world.Host.StepFrames(5);

            var config = world.Manager.GetService<RemoteConfigService>()!;
            var colony = config.GetResource("colony")!;
            Assert.False(world.Manager.IsReady);
            Assert.Equal(RemoteConfigResource.ResourceState.LoadedOffline, colony.State);
            // "0" is the fallback for a missing key, so "30" can only be the stored value.
            Assert.Equal("30", colony.GetResourceValue("hatch_seconds", "0"));
            // Still the one request from the first start: the offline start did not reach the
            // server.
            Assert.Equal(1, world.Server.CountOf("/app_config/get"));
        }
        finally
        {
            KeyValueStorage.Existing?.Dispose();
            Analytics.Reset();
            Links.ResetForTests();
            ColonySeam.Reset();
            SingletonSlots.ResetAllForTests();
        }
    }
}
