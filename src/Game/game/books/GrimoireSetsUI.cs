using System.Numerics;
using Engine;
using Engine.UI;

namespace Tav;

/// <summary>
/// The sets page of the book: one icon per set of the set database, in its order, made once. Its
/// badges are refreshed when a popup over the book closes (after a set was looked at).
/// </summary>
public sealed partial class GrimoireSetsUI : Component
{
    private readonly List<SetIcon> m_icons = new();
    private FlowManager? m_flow;
    private Action<string>? m_onFocusRegained;

    /// <summary>The page's named parts, set when it is built.</summary>
    public ViewParts Parts { get; private set; } = null!;

    /// <summary>Makes one set icon under the container given.</summary>
    public Func<RectTransform, SetIcon> TemplatePrefab => Parts.TemplatePrefab;

    public ScrollRect Scroller => Parts.Scroller;

    public IReadOnlyList<SetIcon> Icons => m_icons;

    protected override void OnWake()
    {
        var collection = GameContext.Instance?.CollectionManager;
        var content = Parts.Scroller.Content;
        if (collection == null || content == null)
        {
            return;
        }
        foreach (var set in collection.SetDatabase.Sets)
        {
            var icon = Parts.TemplatePrefab(content);
            icon.Initialize(set);
            m_icons.Add(icon);
            icon.RefreshBadge();
        }
    }

    protected override void OnEnabled()
    {
        Parts.Scroller.NormalizedPosition = new Vector2(1f, 1f);
        m_flow = FlowManager.Instance;
        if (m_flow != null)
        {
            m_onFocusRegained ??= _ => RefreshBadges();
            m_flow.OnFocusRegainedEvent -= m_onFocusRegained;
            m_flow.OnFocusRegainedEvent += m_onFocusRegained;
        }
    }

    protected override void OnDisabled()
    {
        if (m_flow != null && m_onFocusRegained != null)
        {
            m_flow.OnFocusRegainedEvent -= m_onFocusRegained;
        }
        m_flow = null;
    }

    public void RefreshBadges()
    {
        foreach (var icon in m_icons)
        {
            icon.RefreshBadge();
        }
    }
}
