using System.Numerics;
using Engine;
using Engine.UI;

namespace Tav;

/// <summary>
/// The sets page of the book: one icon per set of the set database, in its order, made once. Its
/// badges are refreshed when a popup over the book closes (after a set was looked at).
/// </summary>
public sealed class GrimoireSetsUI : Component
{
    internal Func<RectTransform, SetIcon>? m_templatePrefab;
    internal ScrollRect? m_scroller;
    internal List<SetIcon> m_icons = new();
    private FlowManager? m_flow;
    private Action<string>? m_onFocusRegained;

    /// <summary>Makes one set icon under the container given.</summary>
    public Func<RectTransform, SetIcon>? TemplatePrefab { get => m_templatePrefab; set => m_templatePrefab = value; }

    public ScrollRect? Scroller { get => m_scroller; set => m_scroller = value; }

    public IReadOnlyList<SetIcon> Icons => m_icons;

    protected override void OnWake()
    {
        var collection = GameContext.Instance?.CollectionManager;
        var content = m_scroller?.Content;
        if (collection == null || content == null || m_templatePrefab == null)
        {
            return;
        }
        foreach (var set in collection.SetDatabase.Sets)
        {
            var icon = m_templatePrefab(content);
            icon.Initialize(set);
            m_icons.Add(icon);
            icon.RefreshBadge();
        }
    }

    protected override void OnEnabled()
    {
        if (m_scroller != null)
        {
            m_scroller.NormalizedPosition = new Vector2(1f, 1f);
        }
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
