using Engine;

namespace Tav;

/// <summary>
/// The registry through which the game reaches its managers. Each manager writes itself in when
/// it wakes; the registry creates and owns none of them. It wakes before every manager.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class GameContext : Component
{
    private static GameContext? s_instance;

    /// <summary>The registry, or none before one has woken.</summary>
    public static GameContext? Instance => s_instance;

    public ToyManager? ToyManager { get; set; }

    public PlayerProfile? PlayerProfile { get; set; }

    public AudioManager? AudioManager { get; set; }

    public AreaManager? AreaManager { get; set; }

    public NestManager? NestManager { get; set; }

    public HoleEventManager? HoleEventManager { get; set; }

    public CollectionManager? CollectionManager { get; set; }

    protected override void OnWake()
    {
        // A later registry replaces an earlier one.
        s_instance = this;
        SceneObject.KeepAcrossScenes();
    }
}
