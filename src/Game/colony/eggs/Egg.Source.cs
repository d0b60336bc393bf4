using Engine;

namespace Tav;

/// <summary>An egg's origin as breeding reads it. The egg's own code completes the class.</summary>
public sealed partial class Egg : Component
{
    internal string m_sourceHoleEvent = string.Empty;

    /// <summary>The id of the hole event that produced this monster egg; empty otherwise.</summary>
    public string SourceHoleEvent => m_sourceHoleEvent;
}
