using System.Numerics;
using Engine;

namespace Tav;

/// <summary>The registry of the scene's nests: which is free, which free one is closest, and reservations by laying ducks.</summary>
[ExecutionOrder(-250)]
public sealed partial class NestManager
{
    private readonly List<Nest> m_nests = new();
    private readonly List<Nest> m_uncursed = new();

    /// <summary>The nests in the order they registered.</summary>
    public IReadOnlyList<Nest> Nests => m_nests;

    /// <summary>True when some nest is available.</summary>
    public bool IsEmptyNest => GetAvailableNest() != null;

    protected override void OnWake()
    {
        if (GameContext.Instance != null)
        {
            GameContext.Instance.NestManager = this;
        }
    }

    /// <summary>Appends a nest that is not none and not yet listed.</summary>
    public void AddNest(Nest? nest)
    {
        if (nest != null && !m_nests.Contains(nest))
        {
            m_nests.Add(nest);
        }
    }

    /// <summary>The first available nest in list order, or none.</summary>
    public Nest? GetAvailableNest()
    {
        for (int i = 0; i < m_nests.Count; i++)
        {
            if (EngineObject.Alive(m_nests[i]) && m_nests[i].IsAvailable())
            {
                return m_nests[i];
            }
        }
        return null;
    }

    /// <summary>The available nest nearest the point; on equal distances the one registered first.</summary>
    public Nest? GetClosestAvailableNest(Vector3 point)
    {
        float best = float.MaxValue;
        Nest? result = null;
        for (int i = 0; i < m_nests.Count; i++)
        {
            var nest = m_nests[i];
            if (!EngineObject.Alive(nest) || !nest.IsAvailable())
            {
                continue;
            }
            float distance = Vector3.Distance(nest.Transform.Position, point);
            if (distance < best)
            {
                best = distance;
                result = nest;
            }
        }
        return result;
    }

    public void AssignDuckToNest(DuckV2 duck, Nest nest)
    {
        duck.UpdateNest(nest);
        nest.SetLayingDuck(duck);
    }

    /// <summary>Clears the duck's target nest when a duck is given and the nest's laying duck when a nest is given.</summary>
    public void RemoveDuckFromNest(DuckV2? duck, Nest? nest)
    {
        duck?.UpdateNest(null);
        nest?.SetLayingDuck(null);
    }

    public bool CanCurseNest()
    {
        foreach (var nest in m_nests)
        {
            if (!nest.IsCuresed)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Curses one nest chosen uniformly among those not cursed; nothing when all are.</summary>
    public void CurseRandomNest()
    {
        m_uncursed.Clear();
        foreach (var nest in m_nests)
        {
            if (!nest.IsCuresed)
            {
                m_uncursed.Add(nest);
            }
        }
        if (m_uncursed.Count > 0)
        {
            ListUtils.RandomItem(m_uncursed)!.CurseNest();
        }
        m_uncursed.Clear();
    }
}
