using Engine;

namespace Tav;

public sealed partial class ToyManager
{
    /// <summary>Takes an egg that could not be restored back out of the colony (and out of any nest holding it).</summary>
    internal void RemoveEgg(Egg egg)
    {
        m_eggList.Remove(egg);
        if (egg.Nest != null && egg.Nest.Egg == egg)
        {
            egg.Nest.RemoveEgg();
        }
        Destroy(egg.SceneObject);
    }

    /// <summary>Takes a duck that could not be restored back out of the colony.</summary>
    internal void RemoveDuck(DuckV2 duck)
    {
        m_duckList.Remove(duck);
        m_duckStorage.Remove(duck);
        m_globalReproductionQueue.Remove(duck);
        Destroy(duck.SceneObject);
    }
}
