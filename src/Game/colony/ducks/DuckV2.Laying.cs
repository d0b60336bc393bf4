using System.Numerics;

namespace Tav;

public sealed partial class DuckV2
{
    /// <summary>Called by the laying animation where the egg drops: the egg goes into the target nest.</summary>
    public void LayEgg()
    {
        if (m_toyManager == null)
        {
            return;
        }
        Vector3 position = m_targetNest != null ? m_targetNest.NestLayingPosition.Transform.Position : Transform.Position;
        var egg = m_toyManager.SpawnEgg(position, this, spawnReady: false);
        egg.SpecialType = NextEggIsClone ? SpecialEggs.CloneEgg : SpecialEggs.None;
        NextEggIsClone = false;
        m_targetNest?.AddEgg(egg);
        GameContext.Instance?.PlayerProfile?.Save();
    }
}
