using Engine;
using Engine.UI;

namespace Tav;

/// <summary>
/// The designers' tool for putting a duck together by hand: the duck, its traits widget, a field for
/// the part details and a genome to build into. It only holds them; the game gives it no behaviour.
/// </summary>
public sealed class EditorDuckBuilder : Component
{
    internal DuckV2? m_duck;
    internal DuckTraitsUI? m_duckTraitsUI;
    internal InputField? m_detailInputField;
    internal DuckDNA m_dna = new();
}
