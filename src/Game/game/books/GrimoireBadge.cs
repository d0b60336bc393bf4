using Engine;

namespace Tav;

/// <summary>
/// The badge on the collection book's button: shown while a collected set duck has not been looked
/// at. It runs after the other components, so it sees the collection as this frame left it.
/// </summary>
[ExecutionOrder(999)]
public sealed partial class GrimoireBadge : Component
{
    private FlowManager? m_flow;
    private ToyManager? m_toys;
    private Action<string>? m_onFocusRegained;

    /// <summary>The badge's named parts, set when it is built.</summary>
    public ViewParts Parts { get; private set; } = null!;

    public SceneObject Badge => Parts.Badge;

    /// <summary>The badge shows exactly while the collection asks for it.</summary>
    public void RefreshBadge()
    {
        var collection = GameContext.Instance?.CollectionManager;
        Parts.Badge.SetActive(collection != null && collection.ShouldBadgeGrimoire);
    }

    protected override void OnWake()
    {
        m_toys = GameContext.Instance?.ToyManager;
        if (m_toys != null)
        {
            m_toys.OnDuckSpawned += OnDuckSpawn;
        }
        m_flow = FlowManager.Instance;
        if (m_flow != null)
        {
            m_onFocusRegained = _ => RefreshBadge();
            m_flow.OnFocusRegainedEvent += m_onFocusRegained;
        }
    }

    protected override void OnEnabled() => RefreshBadge();

    protected override void OnStart() => RefreshBadge();

    protected override void OnDestroyed()
    {
        if (m_toys != null)
        {
            m_toys.OnDuckSpawned -= OnDuckSpawn;
            m_toys = null;
        }
        if (m_flow != null && m_onFocusRegained != null)
        {
            m_flow.OnFocusRegainedEvent -= m_onFocusRegained;
            m_flow = null;
        }
    }

    private void OnDuckSpawn(DuckV2 duck, Egg? egg) => RefreshBadge();
}
