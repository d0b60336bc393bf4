using Corvel.Core;
using Engine;
using Profile;

namespace Game.Tests.Colony.Settings;

/// <summary>A headless world with the settings object in the scene and no singleton left over from other tests.</summary>
internal sealed class SettingsTestWorld : IDisposable
{
    public SettingsTestWorld()
    {
        SingletonSlots.ResetAllForTests();
        Host = new HeadlessHost();
        Settings = new SceneObject("Settings").AddComponent<SettingsManager>();
    }

    public HeadlessHost Host { get; }

    public SettingsManager Settings { get; }

    public void Dispose()
    {
        ProcessWideState.EndWorld(Host);
    }
}
