namespace Tav;

public sealed partial class ToyManager
{
    /// <summary>
    /// A fresh timer and a shuffled queue of the main ducks; ducks with a clone pending go to the
    /// front (the last one found first) and the first lays after one second.
    /// </summary>
    public void InitReproduction()
    {
        m_reproductionTimer = m_toyParameters.GetReproductionTimer(DuckCount + EggCount);
        m_globalReproductionQueue.Clear();
        m_globalReproductionQueue.AddRange(m_duckList);
        ListUtils.Shuffle(m_globalReproductionQueue);
        for (int i = 0; i < m_globalReproductionQueue.Count; i++)
        {
            var duck = m_globalReproductionQueue[i];
            if (duck.NextEggIsClone)
            {
                m_globalReproductionQueue.RemoveAt(i);
                m_globalReproductionQueue.Insert(0, duck);
                m_reproductionTimer = 1f;
            }
        }
    }

    /// <summary>
    /// Counts down while the colony may grow (a nest is free and the cap not reached); at 0 the head of
    /// the queue goes to lay and moves to the end. A duck busy with anything but idling or walking
    /// loses its turn, as one does when no nest is free.
    /// </summary>
    public void UpdateReproduction(float deltaTime)
    {
        if (m_globalReproductionQueue.Count == 0 || !CanSpawnEgg())
        {
            return;
        }
        m_reproductionTimer -= deltaTime;
        if (m_reproductionTimer > 0f)
        {
            return;
        }
        var duck = m_globalReproductionQueue[0];
        if (duck.CanStartReproduction)
        {
            duck.StartReproduction();
        }
        m_globalReproductionQueue.RemoveAt(0);
        m_globalReproductionQueue.Add(duck);
        m_reproductionTimer = m_toyParameters.GetReproductionTimer(DuckCount + EggCount);
    }

    /// <summary>The duck lays at the next opportunity: front of the queue, timer 0.</summary>
    public void SetDuckLayASAP(DuckV2 duck)
    {
        if (!m_duckList.Contains(duck))
        {
            return; // only main-area ducks are ever in the queue
        }
        m_globalReproductionQueue.Remove(duck);
        m_globalReproductionQueue.Insert(0, duck);
        m_reproductionTimer = 0f;
    }
}
