using Engine;

namespace Tav;

/// <summary>
/// The hole event manager's event rows and its memory of the last two sacrificed genomes, which
/// monster eggs breed from. The hole's own code completes the class.
/// </summary>
public sealed partial class HoleEventManager : Component
{
    internal HoleEventDatabase? m_eventDatabase;
    internal DuckDNA?[] m_lastTraits = new DuckDNA?[2];

    public HoleEventDatabase? EventDatabase => m_eventDatabase;

    public DuckDNA?[] LastTraits => m_lastTraits;
}
