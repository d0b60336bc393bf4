namespace Engine.UI;

/// <summary>
/// Keeps at most one of its toggles on: turning one on turns the others off (each raising its value
/// changed). Unless <see cref="AllowSwitchOff"/>, a click on the toggle that is on leaves it on.
/// Toggles join while enabled and active.
/// </summary>
public class ToggleGroup : UIBehaviour
{
    private readonly List<Toggle> m_toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => m_toggles;

    public bool AnyTogglesOn()
    {
        foreach (var t in m_toggles)
        {
            if (t.IsOn)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The first toggle that is on, or null.</summary>
    public Toggle? ActiveToggle()
    {
        foreach (var t in m_toggles)
        {
            if (t.IsOn)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>Turns every toggle off, if the group allows none to be on.</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        if (!AllowSwitchOff)
        {
            return;
        }
        for (int i = 0; i < m_toggles.Count; i++)
        {
            m_toggles[i].SetFromGroup(false, notify);
        }
    }

    internal bool IsOnlyOneOn(Toggle toggle)
    {
        foreach (var t in m_toggles)
        {
            if (t != toggle && t.IsOn)
            {
                return false;
            }
        }
        return toggle.IsOn;
    }

    internal void RegisterToggle(Toggle toggle)
    {
        if (!m_toggles.Contains(toggle))
        {
            m_toggles.Add(toggle);
        }
    }

    internal void UnregisterToggle(Toggle toggle) => m_toggles.Remove(toggle);

    internal void NotifyToggleOn(Toggle toggle, bool notify = true)
    {
        for (int i = 0; i < m_toggles.Count; i++)
        {
            var other = m_toggles[i];
            if (other != toggle)
            {
                other.SetFromGroup(false, notify);
            }
        }
    }
}
