using System.Numerics;
using Engine;

namespace Tav;

public sealed partial class HoleEventManager
{
    /// <summary>A spawn point is free when no egg lies closer to it than this (world units).</summary>
    public const float EggClearance = 0.5f;

    [NotCopied] private Action<DuckV2>? m_sacrificeHandler;
    [NotCopied] private Action<bool>? m_leftHandler;
    [NotCopied] private DuckHoleV2? m_subscribedTo;

    /// <summary>True while a hole event is on screen.</summary>
    public bool IsHoleEventRunning => EngineObject.Alive(m_currentHoleEvent);

    /// <summary>The hole whose sacrifices are counted: the one set, else the scene's.</summary>
    public DuckHoleV2? Hole => m_duckHole != null ? m_duckHole : (DuckHoleV2.Exists ? DuckHoleV2.Instance : null);

    protected override void OnWake()
    {
        if (GameContext.Instance != null)
        {
            GameContext.Instance.HoleEventManager = this;
        }
        m_currentSpawnGoal = m_sacrificesForFirstEvent;
    }

    protected override void OnEnabled()
    {
        var hole = Hole;
        if (hole != null)
        {
            m_sacrificeHandler ??= RegisterSacrifice;
            hole.OnDuckSacrificed += m_sacrificeHandler;
            m_subscribedTo = hole;
        }
    }

    protected override void OnDisabled()
    {
        if (m_subscribedTo != null)
        {
            m_subscribedTo.OnDuckSacrificed -= m_sacrificeHandler;
            m_subscribedTo = null;
        }
    }

    protected override void OnStart() => CheckData();

    /// <summary>Sets the goal numbers, as the scene would set them on the component; the goal becomes the first one.</summary>
    public void Configure(HoleEventDatabase database, int sacrificesForFirstEvent, int eventIntervalMin, int eventIntervalMax)
    {
        m_eventDatabase = database;
        m_sacrificesForFirstEvent = sacrificesForFirstEvent;
        m_eventIntervalMin = eventIntervalMin;
        m_eventIntervalMax = eventIntervalMax;
        m_currentSpawnGoal = sacrificesForFirstEvent;
    }

    /// <summary>
    /// A duck went into the hole: it is counted, its feed value added and its genome remembered. A
    /// sacrifice that closed the hole sends a running event away; then an event may come.
    /// </summary>
    public void RegisterSacrifice(DuckV2 duck)
    {
        m_sacrificeCount++;
        var toys = GameContext.Instance?.ToyManager;
        if (toys != null && duck.DNA != null)
        {
            m_currentFeedValue += toys.Parameters.GetFeedValueForDuck(duck.DNA);
        }
        Remember(duck.DNA);
        var hole = Hole;
        if (hole != null && !hole.IsHoleOpen && IsHoleEventRunning)
        {
            m_currentHoleEvent!.Dismiss();
        }
        SpawnMonster();
    }

    /// <summary>
    /// Once the goal is reached with at least two ducks in the main area: an event, unless one is
    /// running or none qualifies; in every such case the goal moves on and the feed starts again.
    /// </summary>
    public void SpawnMonster()
    {
        var toys = GameContext.Instance?.ToyManager;
        if (m_sacrificeCount < m_currentSpawnGoal || toys == null || toys.DuckCount < 2)
        {
            return;
        }
        if (!IsHoleEventRunning && m_eventDatabase != null)
        {
            var row = m_eventDatabase.GetEvent(m_sacrificeCount, m_currentFeedValue);
            if (row != null)
            {
                StartEvent(row);
            }
        }
        m_countAtLastEvent = m_sacrificeCount;
        m_currentSpawnGoal = m_sacrificeCount + GameRandom.Range(m_eventIntervalMin, m_eventIntervalMax);
        m_currentFeedValue = 0;
    }

    private void StartEvent(HoleEventDatabaseObject row)
    {
        if (row.EventPrefab == null)
        {
            return; // reported when the data was checked
        }
        var parent = m_eventSpawnTransform ?? SceneObject;
        var copy = SceneObject.Instantiate(row.EventPrefab.SceneObject, parent);
        var holeEvent = copy.GetComponent<HoleEvent>();
        if (holeEvent == null)
        {
            Destroy(copy);
            return;
        }
        m_currentData = row;
        m_currentHoleEvent = holeEvent;
        m_leftHandler ??= OnMonsterLeft;
        holeEvent.OnCompleted = m_leftHandler;
        GameContext.Instance?.CollectionManager?.OnMonsterSeen(row.Id);
    }

    /// <summary>The event has gone: a killed one leaves a ready cursed egg, thrown out of the hole.</summary>
    public void OnMonsterLeft(bool wasKilled)
    {
        var toys = GameContext.Instance?.ToyManager;
        if (wasKilled && m_currentData != null && toys != null)
        {
            Hole?.SpitEgg();
            var egg = toys.CreateEgg();
            egg.Initialize(DuckRarity.Cursed, spawnReady: true, null, null, shouldDestroyOnHatch: true);
            egg.InitMonsterEgg(m_currentData.Id, playAnim: true);
            egg.Transform.Position = FindEggPosition();
        }
        m_currentHoleEvent = null;
        m_currentData = null;
    }

    /// <summary>
    /// The first spawn point with no egg closer than <see cref="EggClearance"/>; when every point has
    /// one, a point chosen uniformly; with no point at all, the hole's centre.
    /// </summary>
    public Vector3 FindEggPosition()
    {
        if (m_monsterEggSpawnPoints.Count == 0)
        {
            var hole = Hole;
            return hole != null ? hole.Center.Transform.Position : Transform.Position;
        }
        var eggs = GameContext.Instance?.ToyManager?.EggList;
        foreach (var point in m_monsterEggSpawnPoints)
        {
            var p = point.Transform.Position;
            if (!HasEggNear(eggs, p))
            {
                return p;
            }
        }
        return ListUtils.RandomItem(m_monsterEggSpawnPoints)!.Transform.Position;
    }

    private static bool HasEggNear(List<Egg>? eggs, Vector3 point)
    {
        if (eggs == null)
        {
            return false;
        }
        foreach (var egg in eggs)
        {
            if (EngineObject.Alive(egg) && Vector3.Distance(egg.Transform.Position, point) < EggClearance)
            {
                return true;
            }
        }
        return false;
    }
}
