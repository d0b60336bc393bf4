using Engine;

namespace Tav;

/// <summary>
/// The colony manager's authored content: the tuning record, the trait pools, the quack genes and
/// the tall-necked heads, with the lookups on them. The colony loop completes the class.
/// </summary>
public sealed partial class ToyManager : Component
{
    internal ToyParameters m_toyParameters = new();
    internal VisualTraitPool m_headPool = new();
    internal VisualTraitPool m_bodyPool = new();
    internal VisualTraitPool m_wingPool = new();
    internal CurveBasedGene m_quackTypeGene = new();
    internal CurveBasedGene m_quackPitchGene = new();
    internal TallNeckTraits[] m_tallNecks = Array.Empty<TallNeckTraits>();

    public ToyParameters Parameters => m_toyParameters;

    public VisualTraitPool HeadPool => m_headPool;

    public VisualTraitPool BodyPool => m_bodyPool;

    public VisualTraitPool WingPool => m_wingPool;

    public CurveBasedGene QuackTypeGene => m_quackTypeGene;

    public CurveBasedGene QuackPitchGene => m_quackPitchGene;

    /// <summary>Ducks hatched in a row without a mutation.</summary>
    public int SuccessiveDucksWithNoMutations { get; set; }

    /// <summary>Takes the authored content, as the scene would set it on the component.</summary>
    public void SetContent(ColonyContent content)
    {
        m_toyParameters = content.Parameters;
        m_headPool = content.HeadPool;
        m_bodyPool = content.BodyPool;
        m_wingPool = content.WingPool;
        m_quackTypeGene = content.QuackTypeGene;
        m_quackPitchGene = content.QuackPitchGene;
        m_tallNecks = content.TallNecks;
    }

    public VisualTraitPool GetPoolForType(PartType partType) => partType switch
    {
        PartType.Head => m_headPool,
        PartType.Body => m_bodyPool,
        PartType.Wing => m_wingPool,
        _ => throw new ArgumentException("Unknown part type!", nameof(partType)),
    };

    /// <summary>The trait of that id in that type's pool; null when absent.</summary>
    public VisualTrait? GetTrait(PartType partType, string id) => GetPoolForType(partType).GetTrait(id);

    /// <summary>The tall-neck record of the head, or null when the head is not tall-necked.</summary>
    public TallNeckTraits? GetTallNeck(string headTraitID)
    {
        foreach (var neck in m_tallNecks)
        {
            if (neck.HeadId == headTraitID)
            {
                return neck;
            }
        }
        return null;
    }

    /// <summary>Head when the head pool holds the id; else Body when the body pool holds it or the wing pool does not; else Wing.</summary>
    public PartType TypeForTraitId(string traitID)
    {
        if (m_headPool.GetTrait(traitID) != null)
        {
            return PartType.Head;
        }
        if (m_bodyPool.GetTrait(traitID) != null || m_wingPool.GetTrait(traitID) == null)
        {
            return PartType.Body;
        }
        return PartType.Wing;
    }
}
