using System.Numerics;
using Corvel.Core.Logging;
using Engine;

namespace Tav;

/// <summary>
/// A nest of the main area: it holds at most one egg (kept at its laying spot, also while the player
/// drags the nest), may be reserved by the one duck on its way to lay in it, and may be cursed.
/// </summary>
[ExecutionOrder(-240)]
public sealed class Nest : MovableObject, ISavable
{
    internal SceneObject? m_nestLayingPosition;
    internal SceneObject? m_cursedParent;
    private Egg? m_egg;
    private DuckV2? m_layingDuck;
    private bool m_isCursed;
    [NotCopied] private Action? m_eggHatched;

    /// <summary>
    /// The highest a dragged nest may be put down (world y): the scene gives its top row of nests, so that
    /// a nest and its egg never go under the buttons along the top of the screen, where nothing can reach them.
    /// </summary>
    internal float m_highestPlace = float.PositiveInfinity;

    // How far the nest's picture reaches from its centre, and its egg above it, in world units.
    private const float HalfWidth = 0.65f;
    private const float Depth = 0.35f;
    private const float EggHeight = 1f;

    /// <summary>Where an egg in this nest sits (the nest itself when no spot is set).</summary>
    public SceneObject NestLayingPosition => m_nestLayingPosition ?? SceneObject;

    public Egg? Egg => m_egg;

    public DuckV2? LayingDuck => m_layingDuck;

    public bool IsCuresed => m_isCursed;

    public void AddEgg(Egg egg)
    {
        if (m_egg != null)
        {
            RemoveEgg();
        }
        m_egg = egg;
        m_layingDuck = null;
        m_eggHatched ??= RemoveEgg;
        egg.OnHatched += m_eggHatched;
        egg.SetNest(this);
    }

    /// <summary>Empties the nest; the egg keeps its nest reference. A hatching egg leaves this way.</summary>
    public void RemoveEgg()
    {
        if (m_egg != null && m_eggHatched != null)
        {
            m_egg.OnHatched -= m_eggHatched;
        }
        m_egg = null;
    }

    public void SetLayingDuck(DuckV2? duck) => m_layingDuck = duck;

    /// <summary>Active itself, holding no egg and not reserved by a duck on its way to lay.</summary>
    public bool IsAvailable() => SceneObject.ActiveSelf && !EngineObject.Alive(m_egg) && !ContainsLayingDuck();

    /// <summary>
    /// Reserved by a live duck that is still finding the nest or laying in it. A duck that has since
    /// done anything else, or was removed, no longer blocks the nest.
    /// </summary>
    public bool ContainsLayingDuck()
        => EngineObject.Alive(m_layingDuck)
           && (m_layingDuck!.CurrentState == DuckV2.DuckState.FindingNest || m_layingDuck.CurrentState == DuckV2.DuckState.LayingEgg);

    public void CurseNest()
    {
        m_isCursed = true;
        m_cursedParent?.SetActive(true);
    }

    protected override void OnEnabled()
    {
        GameContext.Instance?.NestManager?.AddNest(this);
        m_cursedParent?.SetActive(m_isCursed);
    }

    /// <summary>Under the pointer, but kept whole on what the camera shows and no higher than <see cref="m_highestPlace"/>.</summary>
    protected override Vector2 HeldPosition(Vector2 pointer)
    {
        if (Camera.Main is not { } camera)
        {
            return new Vector2(pointer.X, MathF.Min(pointer.Y, m_highestPlace));
        }
        var view = camera.WorldRect;
        float top = MathF.Min(view.YMax - EggHeight, m_highestPlace);
        return new Vector2(
            KeepBetween(pointer.X, view.X + HalfWidth, view.XMax - HalfWidth),
            KeepBetween(pointer.Y, view.Y + Depth, top));
    }

    private static float KeepBetween(float v, float min, float max)
        => min > max ? (min + max) / 2f : Math.Clamp(v, min, max);

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (m_egg != null && EngineObject.Alive(m_egg))
        {
            m_egg.Transform.Position = NestLayingPosition.Transform.Position;
        }
    }

    public void Save(Dictionary<string, string> values)
    {
        var eggs = GameContext.Instance?.ToyManager?.EggList;
        int index = m_egg != null && eggs != null ? eggs.IndexOf(m_egg) : -1;
        values["Index"] = SaveMap.Text(index);
        values["CursedNests"] = m_isCursed ? "True" : "False";
    }

    /// <summary>Takes its egg by the egg's place in the colony's egg list; eggs are restored before nests.</summary>
    public void Load(Dictionary<string, object>? values)
    {
        if (values == null)
        {
            return;
        }
        int index = SaveMap.RequireInt(values, "Index");
        if (index != -1)
        {
            var eggs = GameContext.Instance?.ToyManager?.EggList;
            if (eggs == null || index < 0 || index >= eggs.Count)
            {
                Log.Warning(LogID.COLONY, "Nest {0} refers to egg {1}, which was not restored; the nest stays empty", Name, index);
            }
            else
            {
                AddEgg(eggs[index]);
            }
        }
        if (SaveMap.TryGetText(values, "CursedNests", out string cursed) && bool.TryParse(cursed, out bool isCursed) && isCursed)
        {
            CurseNest();
        }
    }

    void ISavable.Load(Dictionary<string, object> values) => Load(values);
}
