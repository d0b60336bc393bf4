using System.Collections;
using Corvel.Core;
using Engine;

namespace Tav;

/// <summary>
/// The hole ducks are sacrificed into. It is open only while the colony holds more than one duck or
/// egg, so the last one can never be thrown in. A duck dropped over the open hole falls into the kill
/// box and leaves the colony; each sacrifice is announced to the hole event manager.
/// </summary>
[SingletonFlags(Corvel.Core.CreationFlags.None)]
[ExecutionOrder(-150)]
public sealed partial class DuckHoleV2 : SceneSingleton<DuckHoleV2>, IContactHandler2D
{
    private static readonly int s_open = SpriteAnimator.ParameterId("Open");
    private static readonly int s_spitEgg = SpriteAnimator.ParameterId("SpitEgg");
    private static readonly int s_feathers = SpriteAnimator.ParameterId("Feathers");

    internal SpriteAnimator? m_animator;
    internal SpriteAnimator? m_effectAnimator;
    internal SceneObject? m_duckHoleCenter;
    private float m_duckHoleCenterY;
    [NotCopied] private readonly List<DuckV2> m_over = new();

    // The same ducks by their objects: a contact names an object, and a colony of thousands has many ducks
    // over the hole, so finding one by walking the list (each a read of a duck far away in memory) per
    // contact grew with the colony.
    [NotCopied] private readonly Dictionary<SceneObject, DuckV2> m_overByObject = new();
    [NotCopied] private Action<DuckV2, Egg?>? m_duckSpawnedHandler;
    [NotCopied] private Action<Egg>? m_eggHandler;
    [NotCopied] private ToyManager? m_subscribedTo;

    /// <summary>Raised for every sacrificed duck, after it left the colony.</summary>
    public event Action<DuckV2>? OnDuckSacrificed;

    /// <summary>Whether a sacrifice is possible now.</summary>
    public bool IsHoleOpen { get; private set; } = true;

    /// <summary>World height of the hole's centre, taken when the hole was last enabled.</summary>
    public float DuckHoleY => m_duckHoleCenterY;

    /// <summary>Where the centre of the hole is (the hole itself when no centre is set).</summary>
    public SceneObject Center => m_duckHoleCenter ?? SceneObject;

    /// <summary>Ducks over the open hole now.</summary>
    public IReadOnlyList<DuckV2> DucksOver => m_over;

    protected override void OnEnabled()
    {
        m_duckHoleCenterY = Center.Transform.Position.Y;
        var toys = GameContext.Instance?.ToyManager;
        if (toys != null)
        {
            m_duckSpawnedHandler ??= (_, _) => UpdateHole(false);
            m_eggHandler ??= _ => UpdateHole(false);
            toys.OnDuckSpawned += m_duckSpawnedHandler;
            toys.OnEggSpawned += m_eggHandler;
            toys.OnEggHatched += m_eggHandler;
            m_subscribedTo = toys;
        }
        UpdateHole(true);
    }

    protected override void OnDisabled()
    {
        if (m_subscribedTo != null)
        {
            m_subscribedTo.OnDuckSpawned -= m_duckSpawnedHandler;
            m_subscribedTo.OnEggSpawned -= m_eggHandler;
            m_subscribedTo.OnEggHatched -= m_eggHandler;
            m_subscribedTo = null;
        }
        // Contacts ending while the hole is off are not reported to it; take its marks back now.
        for (int i = m_over.Count - 1; i >= 0; i--)
        {
            if (EngineObject.Alive(m_over[i]))
            {
                m_over[i].IsOverDuckHole = false;
            }
        }
        m_over.Clear();
        m_overByObject.Clear();
    }

    /// <summary>
    /// Open while the main area's ducks and the eggs number more than one. On a change (or when
    /// forced) the animator follows, once no hole event is running.
    /// </summary>
    public void UpdateHole(bool force)
    {
        var toys = GameContext.Instance?.ToyManager;
        int n = toys == null ? 0 : toys.DuckCount + toys.EggCount;
        bool open = n > 1;
        if (open == IsHoleOpen && !force)
        {
            return;
        }
        IsHoleOpen = open;
        StopAllRoutines();
        if (SceneObject.ActiveInHierarchy)
        {
            StartRoutine(OpenAnimation(announce: open && !force));
        }
    }

    private IEnumerator OpenAnimation(bool announce)
    {
        while (GameContext.Instance?.HoleEventManager is { } events && events.IsHoleEventRunning)
        {
            yield return null;
        }
        m_animator?.SetFlag(s_open, IsHoleOpen);
        if (announce && IsHoleOpen)
        {
            ColonySounds.PlayOneShot(ColonySounds.HoleOpen, Transform.Position);
        }
    }

    /// <summary>The kill box met a duck: a falling one is sacrificed when the hole is open, else it walks away.</summary>
    public void DuckHitKillBox(DuckV2 duck)
    {
        if (duck.CurrentState != DuckV2.DuckState.Falling)
        {
            return;
        }
        if (IsHoleOpen)
        {
            ForceSacrifice(duck);
        }
        else
        {
            duck.ChangeState(DuckV2.DuckState.Walking);
        }
    }

    /// <summary>Takes the duck out of the colony for good and announces it.</summary>
    public void ForceSacrifice(DuckV2 duck)
    {
        var toys = GameContext.Instance?.ToyManager
                   ?? throw new InvalidOperationException("A sacrifice needs the colony manager in the game context.");
        if (!toys.DuckList.Contains(duck))
        {
            // Already sacrificed this frame, or not a duck of the main area: nothing to take.
            return;
        }
        toys.KillDuck(duck);
        if (m_overByObject.Remove(duck.SceneObject))
        {
            RemoveOver(duck);
        }
        UpdateHole(false);
        OnDuckSacrificed?.Invoke(duck);
        m_effectAnimator?.FireTrigger(s_feathers);
        ColonySounds.PlayOneShot(ColonySounds.HoleSacrifice, Transform.Position);
    }

    /// <summary>The hole throws out a monster egg.</summary>
    public void SpitEgg()
    {
        m_animator?.FireTrigger(s_spitEgg);
        ColonySounds.PlayOneShot(ColonySounds.HoleSpitEgg, Transform.Position);
    }

    // By reference, so the walk reads only the list, not each duck.
    private void RemoveOver(DuckV2 duck)
    {
        for (int i = 0; i < m_over.Count; i++)
        {
            if (ReferenceEquals(m_over[i], duck))
            {
                m_over.RemoveAt(i);
                return;
            }
        }
    }

    public void OnContactBegan(PhysicsShape2D own, PhysicsShape2D other)
    {
        if (!IsHoleOpen || m_overByObject.ContainsKey(other.SceneObject) || other.SceneObject.GetComponent<DuckV2>() is not { } duck)
        {
            return;
        }
        m_over.Add(duck);
        m_overByObject.Add(other.SceneObject, duck);
        duck.IsOverDuckHole = true;
    }

    public void OnContactEnded(PhysicsShape2D own, PhysicsShape2D other)
    {
        var obj = other.SceneObject;
        if (m_overByObject.Remove(obj, out var duck))
        {
            RemoveOver(duck);
            if (EngineObject.Alive(duck))
            {
                duck.IsOverDuckHole = false;
            }
            return;
        }
        // A duck that entered while the hole was closed was never marked; it is cleared all the same.
        if (EngineObject.Alive(obj) && obj.GetComponent<DuckV2>() is { } other2)
        {
            other2.IsOverDuckHole = false;
        }
    }
}
