using Engine;

namespace Tav;

/// <summary>
/// The ducks a trigger holds, in the order they entered, each with its object as it entered (a contact's end
/// names the object). Lookups compare references only: a scan that asked each duck (its equality, its object)
/// would read every duck inside, hundreds in a big colony, for each one that passes.
/// </summary>
internal sealed class DucksInside
{
    private readonly List<DuckV2> m_ducks = new();
    private readonly List<SceneObject> m_objects = new();

    public int Count => m_ducks.Count;

    public DuckV2 this[int i] => m_ducks[i];

    public IReadOnlyList<DuckV2> Ducks => m_ducks;

    /// <summary>Adds the duck unless it is in already; true when added.</summary>
    public bool Add(DuckV2 duck)
    {
        for (int i = 0; i < m_ducks.Count; i++)
        {
            if (ReferenceEquals(m_ducks[i], duck))
            {
                return false;
            }
        }
        m_ducks.Add(duck);
        m_objects.Add(duck.SceneObject);
        return true;
    }

    /// <summary>Takes out the first duck that entered with <paramref name="obj"/>; null when none did.</summary>
    public DuckV2? Remove(SceneObject obj)
    {
        for (int i = 0; i < m_objects.Count; i++)
        {
            if (ReferenceEquals(m_objects[i], obj))
            {
                var duck = m_ducks[i];
                RemoveAt(i);
                return duck;
            }
        }
        return null;
    }

    public void RemoveAt(int i)
    {
        m_ducks.RemoveAt(i);
        m_objects.RemoveAt(i);
    }

    public void Clear()
    {
        m_ducks.Clear();
        m_objects.Clear();
    }
}
