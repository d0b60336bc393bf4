using System.Numerics;
using Engine;

namespace Tav;

/// <summary>
/// The colony's manager: it owns the lists of ducks and eggs, runs the colony each frame, decides
/// which duck lays next and when, creates eggs and ducks, enforces the population cap, moves ducks
/// between the main area and the storage, and raises the colony's notifications.
/// </summary>
[ExecutionOrder(-200)]
public sealed partial class ToyManager
{
    internal DuckV2? m_duckPrefab;
    internal Egg? m_eggPrefab;
    internal Area? m_spawnArea;
    internal DuckHoleV2? m_duckHole;
    internal DuckLimitUI? m_duckLimitUI;
    internal DuckLimitUI? m_storageLimit;
    internal SpriteAnimator? m_houseAnimator;

    private List<DuckV2> m_duckList = new();
    private List<Egg> m_eggList = new();
    private List<DuckV2> m_duckStorage = new();
    private readonly List<DuckV2> m_globalReproductionQueue = new();
    private float m_reproductionTimer;
    [NotCopied] private Action<Egg>? m_eggHatchedHandler;

    public ToyManager()
    {
        ToyTimeScale = 1f;
    }

    /// <summary>A duck was set up, new or restored (the egg is null for a restored duck).</summary>
    public event Action<DuckV2, Egg?>? OnDuckSpawned;

    /// <summary>A newly hatched duck was set up (after <see cref="OnDuckSpawned"/>).</summary>
    public event Action<DuckV2, Egg?>? OnNewDuckSpawned;

    public event Action<DuckV2>? OnDuckKilled;

    public event Action<Egg>? OnEggSpawned;

    public event Action<Egg>? OnEggHatched;

    public float ToyTimeScale { get; set; }

    public bool IsPaused { get; set; }

    /// <summary>Ducks in the main area.</summary>
    public List<DuckV2> DuckList => m_duckList;

    /// <summary>Every egg, incubating or ready.</summary>
    public List<Egg> EggList => m_eggList;

    /// <summary>Ducks in the storage area.</summary>
    public List<DuckV2> StoredDucks => m_duckStorage;

    public int DuckCount => m_duckList.Count;

    public int EggCount => m_eggList.Count;

    public int StorageCount => m_duckStorage.Count;

    /// <summary>The order in which main-area ducks lay; its head lays next.</summary>
    public IReadOnlyList<DuckV2> ReproductionQueue => m_globalReproductionQueue;

    /// <summary>Time until the head of the queue lays.</summary>
    public float ReproductionTimer => m_reproductionTimer;

    /// <summary>The height of the hole's centre (below everything when there is no hole).</summary>
    public float DuckHoleY => m_duckHole != null && EngineObject.Alive(m_duckHole) ? m_duckHole.DuckHoleY : float.NegativeInfinity;

    public Area? SpawnArea => m_spawnArea;

    protected override void OnWake()
    {
        if (GameContext.Instance != null)
        {
            GameContext.Instance.ToyManager = this;
        }
        m_duckList = new List<DuckV2>();
        m_eggList = new List<Egg>();
        m_duckStorage = new List<DuckV2>();
    }

    protected override void OnStart()
    {
        var profile = GameContext.Instance?.PlayerProfile;
        if (profile == null)
        {
            return;
        }
        if (profile.FirstTime)
        {
            var egg = SpawnEgg(Vector3.Zero, null, spawnReady: true);
            GameContext.Instance?.NestManager?.GetAvailableNest()?.AddEgg(egg);
        }
        else
        {
            profile.Load();
        }
        InitReproduction();
        RefreshDuckCount();
        m_eggHatchedHandler ??= EggHatched;
        OnEggHatched += m_eggHatchedHandler;
    }

    protected override void OnDestroyed()
    {
        if (m_eggHatchedHandler != null)
        {
            OnEggHatched -= m_eggHatchedHandler;
        }
    }

    protected override void OnUpdate() => UpdateColony(GameTime.DeltaTime * ToyTimeScale);

    /// <summary>One frame of the colony: the queue and the ducks of the area on screen (unless paused), then every egg.</summary>
    internal void UpdateColony(float dt)
    {
        if (!IsPaused)
        {
            UpdateReproduction(dt);
            var areas = GameContext.Instance?.AreaManager;
            var ducks = areas != null && areas.IsInArea(AreaTags.StorageArea) ? m_duckStorage : m_duckList;
            var around = DuckWander.Surroundings.Now();
            for (int i = ducks.Count - 1; i >= 0; i--)
            {
                if (i < ducks.Count)
                {
                    Prefetch(ducks, i);
                    ducks[i].UpdateDuck(dt, around);
                }
            }
        }
        // Eggs incubate also while a full-screen view pauses the colony.
        for (int i = m_eggList.Count - 1; i >= 0; i--)
        {
            if (i < m_eggList.Count)
            {
                m_eggList[i].UpdateEgg(dt, false);
            }
        }
    }

    /// <summary>
    /// Each duck's objects lie apart in memory: while one duck steps, ask for the duck four on, the objects of the one
    /// three on (read through its duck, asked for a step earlier) and the pose and renderer order of the one two on, so
    /// the waits overlap.
    /// </summary>
    private static void Prefetch(List<DuckV2> ducks, int i)
    {
        if (i >= 4)
        {
            MemoryHint.Prefetch(ducks[i - 4], 5);
        }
        if (i >= 3)
        {
            var duck = ducks[i - 3];
            MemoryHint.Prefetch(duck.Transform);
            MemoryHint.Prefetch(duck.m_wander);
            MemoryHint.Prefetch(duck.SpriteAssigner);
        }
        if (i >= 2)
        {
            var duck = ducks[i - 2];
            MemoryHint.PrefetchPose(duck.Transform);
            MemoryHint.Prefetch(duck.SpriteAssigner.OrderGroup);
        }
    }

    /// <summary>A nest is free and the colony is not full.</summary>
    public bool CanSpawnEgg()
    {
        var nests = GameContext.Instance?.NestManager;
        return nests != null && nests.IsEmptyNest && !IsColonyFull();
    }

    /// <summary>Ducks of the main area plus eggs reach the population cap (stored ducks do not count).</summary>
    public bool IsColonyFull() => DuckCount + EggCount >= m_toyParameters.DuckMaxLimit;

    public DuckV2? GetDuckById(int id, bool includeStorage)
    {
        foreach (var duck in m_duckList)
        {
            if (duck.ID == id)
            {
                return duck;
            }
        }
        if (includeStorage)
        {
            foreach (var duck in m_duckStorage)
            {
                if (duck.ID == id)
                {
                    return duck;
                }
            }
        }
        return null;
    }

    public int GetQueueIndex(DuckV2 duck) => m_globalReproductionQueue.IndexOf(duck);

    public void Pause(bool pause) => IsPaused = pause;

    /// <summary>Shows the main count over the cap and the storage count over its limit, and shows the storage label.</summary>
    public void RefreshDuckCount()
    {
        m_duckLimitUI?.UpdateText(DuckCount, m_toyParameters.DuckMaxLimit);
        if (m_storageLimit != null)
        {
            m_storageLimit.UpdateText(StorageCount, m_toyParameters.MaxStorageLimit);
            m_storageLimit.SceneObject.SetActive(true);
        }
    }

    /// <summary>Its own handler of hatches: counts ducks hatched in a row without a mutation.</summary>
    public void EggHatched(Egg obj)
    {
        if (obj.GeneratedChild != null && obj.GeneratedChild.HasMutated)
        {
            SuccessiveDucksWithNoMutations = 0;
        }
        else
        {
            SuccessiveDucksWithNoMutations++;
        }
    }

    internal void RaiseDuckSpawned(DuckV2 duck, Egg? egg, bool brandNew)
    {
        OnDuckSpawned?.Invoke(duck, egg);
        if (brandNew)
        {
            OnNewDuckSpawned?.Invoke(duck, egg);
            if (duck.DNA != null)
            {
                ColonySeam.RaiseNewDuckSpawned(duck.DNA, egg != null ? new HatchedEgg(egg.Rarity, egg.HasUpgraded) : null);
            }
        }
    }

    internal void RaiseEggSpawned(Egg egg) => OnEggSpawned?.Invoke(egg);

    internal void RaiseEggHatched(Egg egg)
    {
        OnEggHatched?.Invoke(egg);
        if (egg.GeneratedChild != null)
        {
            ColonySeam.RaiseEggHatched(egg.GeneratedChild);
        }
    }
}
