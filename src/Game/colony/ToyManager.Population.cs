using System.Numerics;
using Engine;

namespace Tav;

public sealed partial class ToyManager
{
    /// <summary>
    /// Lays an egg at the position: the father is another main-area duck drawn at random (none with
    /// fewer than two ducks), the rarity comes from the parents. The caller puts the egg into a nest.
    /// </summary>
    public Egg SpawnEgg(Vector3 position, DuckV2? mother, bool spawnReady)
    {
        DuckDNA? fatherDNA = null;
        if (m_duckList.Count > 1)
        {
            int index = GameRandom.Range(0, m_duckList.Count);
            if (m_duckList[index] == mother)
            {
                index = index == 0 ? 1 : index - 1;
            }
            var father = m_duckList[index];
            fatherDNA = father.DNA;
            if (fatherDNA != null)
            {
                fatherDNA.DuckIndex = father.ID;
            }
        }

        var egg = InstantiateEgg(position);
        m_eggList.Add(egg);

        var motherDNA = mother?.DNA;
        DuckRarity rarity = DuckRarity.Common;
        if (motherDNA != null)
        {
            motherDNA.DuckIndex = mother!.ID;
            rarity = m_toyParameters.GetEggRarity(motherDNA, fatherDNA);
        }
        else if (fatherDNA != null)
        {
            rarity = m_toyParameters.GetEggRarity(null, fatherDNA);
        }
        egg.Initialize(rarity, spawnReady, motherDNA, fatherDNA, shouldDestroyOnHatch: true);
        return egg;
    }

    /// <summary>A new egg in the colony's list, not set up yet (the caller initialises or loads it).</summary>
    public Egg CreateEgg()
    {
        var egg = InstantiateEgg(null);
        m_eggList.Add(egg);
        return egg;
    }

    /// <summary>A new duck in that area's list (not in the queue), not set up yet. Used by loading.</summary>
    public DuckV2 CreateDuck(AreaTags inArea)
    {
        var location = GameContext.Instance?.AreaManager?.GetArea(inArea)?.ObjectLocation;
        var duck = Spawn(RequireDuckPrefab(), location, null);
        (inArea == AreaTags.StorageArea ? m_duckStorage : m_duckList).Add(duck);
        return duck;
    }

    /// <summary>Hatches the egg's duck: the egg leaves the colony and its duck joins it.</summary>
    public DuckV2 SpawnDuck(Egg parent, Vector3 position, DuckDNA? dnaOverride)
    {
        m_eggList.Remove(parent);
        return SpawnDuck(parent.MotherDNA, parent.FatherDNA, parent.Rarity, position, parent, dnaOverride);
    }

    /// <summary>
    /// A new duck at the position, at the end of the queue; the cap is not consulted, since an egg
    /// always hatches. The duck that takes id 3 always mutates.
    /// </summary>
    public DuckV2 SpawnDuck(DuckDNA? mother, DuckDNA? father, DuckRarity rarity, Vector3 position, Egg? sourceEgg, DuckDNA? dnaOverride)
    {
        var duck = Spawn(RequireDuckPrefab(), m_spawnArea?.ObjectLocation, position);
        m_duckList.Add(duck);
        m_globalReproductionQueue.Add(duck);

        var dna = dnaOverride ?? DuckDNA.GetDNA(
            mother,
            father,
            rarity,
            sourceEgg?.HasUpgraded ?? false,
            sourceEgg,
            DuckV2.IDCounter == 3,
            sourceEgg?.IsInCursedNest ?? false);
        duck.Initialize(dna, sourceEgg, brandNew: true);
        dna.DuckIndex = duck.ID;
        RefreshDuckCount();
        return duck;
    }

    /// <summary>Takes a main-area duck out of the colony: lists, queue, its nest reservation, then its object.</summary>
    public void KillDuck(DuckV2 duck)
    {
        m_duckList.Remove(duck);
        m_globalReproductionQueue.Remove(duck);
        // The duck may be on its way to a nest or laying in it; that nest is free again.
        GameContext.Instance?.NestManager?.RemoveDuckFromNest(duck, duck.TargetNest);
        RefreshDuckCount();
        OnDuckKilled?.Invoke(duck);
        Destroy(duck.SceneObject);
    }

    public bool MoveDuckToArea(DuckV2 duck, AreaTags targetArea)
        => targetArea == AreaTags.StorageArea ? MoveDuckToStorage(duck) : MoveDuckToMain(duck);

    /// <summary>Into the storage, unless it is full (the house shakes its head) or the duck is not in the main area.</summary>
    public bool MoveDuckToStorage(DuckV2 duck)
    {
        if (m_duckStorage.Count >= m_toyParameters.MaxStorageLimit)
        {
            m_houseAnimator?.FireTrigger("DuckDropFull");
            return false;
        }
        if (!m_duckList.Contains(duck))
        {
            return false;
        }
        var storage = GameContext.Instance?.AreaManager?.GetArea(AreaTags.StorageArea);
        m_duckList.Remove(duck);
        duck.SceneObject.SetParent(storage?.ObjectLocation);
        m_duckStorage.Add(duck);
        RefreshDuckCount();
        PlaceIn(duck, storage);
        m_globalReproductionQueue.Remove(duck);
        m_houseAnimator?.FireTrigger("DuckDrop");
        return true;
    }

    /// <summary>Back to the main area, unless the colony is full or the duck is not in the storage.</summary>
    public bool MoveDuckToMain(DuckV2 duck)
    {
        if (IsColonyFull() || !m_duckStorage.Contains(duck))
        {
            return false;
        }
        ColonySounds.PlayOneShot(ColonySounds.StorageOut, Vector3.Zero);
        var main = GameContext.Instance?.AreaManager?.GetArea(AreaTags.MainArea);
        m_duckStorage.Remove(duck);
        duck.SceneObject.SetParent(main?.ObjectLocation);
        m_duckList.Add(duck);
        RefreshDuckCount();
        PlaceIn(duck, main);
        m_globalReproductionQueue.Add(duck);
        return true;
    }

    private static void PlaceIn(DuckV2 duck, Area? area)
    {
        if (area == null)
        {
            return;
        }
        var point = area.RandomInBounds();
        duck.Transform.Position = new Vector3(point.X, point.Y, 0f);
    }

    private Egg InstantiateEgg(Vector3? position)
    {
        if (m_eggPrefab == null)
        {
            throw new InvalidOperationException("The colony manager has no egg template.");
        }
        return Spawn(m_eggPrefab, m_spawnArea?.ObjectLocation, position);
    }

    /// <summary>
    /// A copy of the template, woken at once even when its area is hidden (it is made at the root
    /// first), then placed under the area's object location, at the world position when one is given.
    /// </summary>
    private static T Spawn<T>(T template, SceneObject? location, Vector3? position) where T : Component
    {
        var copy = Component.Instantiate(template);
        if (location != null)
        {
            copy.SceneObject.SetParent(location);
        }
        if (position is { } p)
        {
            copy.Transform.Position = p;
        }
        return copy;
    }

    private DuckV2 RequireDuckPrefab() => m_duckPrefab ?? throw new InvalidOperationException("The colony manager has no duck template.");
}
