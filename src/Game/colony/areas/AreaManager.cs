using Corvel.Core.Logging;
using Engine;

namespace Tav;

/// <summary>
/// Switches between the play areas: exactly one is shown after start-up. It starts before the colony
/// manager, so the main area is active (with its bounds) when ducks first pick their targets.
/// </summary>
[ExecutionOrder(-300)]
public sealed partial class AreaManager
{
    internal List<Area> m_areas = new();
    private Area? m_activeArea;

    public Area? ActiveArea => m_activeArea;

    public IReadOnlyList<Area> Areas => m_areas;

    protected override void OnWake()
    {
        if (GameContext.Instance != null)
        {
            GameContext.Instance.AreaManager = this;
        }
    }

    protected override void OnStart()
    {
        foreach (var area in m_areas)
        {
            area.RefreshBoundaries();
        }
        SetArea(GetArea(AreaTags.MainArea));
    }

    /// <summary>The first listed area with the tag, or none.</summary>
    public Area? GetArea(AreaTags tag)
    {
        foreach (var area in m_areas)
        {
            if (area != null && area.Tag == tag)
            {
                return area;
            }
        }
        return null;
    }

    /// <summary>
    /// Shows the area and hides every other one. Refused (false) while a hole event runs, and for an
    /// area that is none.
    /// </summary>
    public bool SetArea(Area? area)
    {
        if (area == null)
        {
            Log.Warning(LogID.COLONY, "Cannot show an area that does not exist; the areas stay as they are");
            return false;
        }
        var holeEvents = GameContext.Instance?.HoleEventManager;
        if (holeEvents != null && holeEvents.IsHoleEventRunning)
        {
            return false;
        }
        foreach (var other in m_areas)
        {
            if (other == null)
            {
                continue;
            }
            if (other == area)
            {
                other.SceneObject.SetActive(true);
                other.SetActive();
                m_activeArea = other;
            }
            else
            {
                other.SceneObject.SetActive(false);
            }
        }
        return true;
    }

    /// <summary>Shows the area of that tag; once it is shown, every popup closes.</summary>
    public bool SetArea(AreaTags tag)
    {
        bool changed = SetArea(GetArea(tag));
        if (changed)
        {
            FlowManager.Instance?.CloseAllPopups(false);
        }
        return changed;
    }

    public bool IsInArea(AreaTags tag) => m_activeArea != null && m_activeArea.Tag == tag;
}
