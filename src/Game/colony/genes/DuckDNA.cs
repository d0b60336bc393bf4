using Engine;

namespace Tav;

/// <summary>
/// The genome of one duck: its three parts, quack, weight, description halves, the record of a
/// mutation and both parents' parts and ids. Shared by reference between a duck, the eggs it
/// parents and the hole's memory.
/// </summary>
public sealed partial class DuckDNA : ISavable
{
    public const int WeightMin = 10;
    public const int WeightMax = 50;

    public VisualTrait? HeadTrait;
    public VisualTrait? BodyTrait;
    public VisualTrait? WingTrait;
    public int QuackType;
    public int QuackPitch;
    public int Weight = 1;
    public int DescriptionIndex1;
    public int DescriptionIndex2;
    public bool HasMutated;
    public PartType Mutation;
    public VisualTrait? MotherHeadTrait;
    public VisualTrait? MotherBodyTrait;
    public VisualTrait? MotherWingTrait;
    public VisualTrait? FatherHeadTrait;
    public VisualTrait? FatherBodyTrait;
    public VisualTrait? FatherWingTrait;
    public int FatherIndex = -1;
    public int MotherIndex = -1;
    public int DuckIndex = -1;

    /// <summary>
    /// The drawing scale. The weight is divided by <see cref="WeightMax"/>, not by the bred span,
    /// so the heaviest bred duck is drawn 78 % of the way from the smallest to the largest size.
    /// </summary>
    public float Scale
    {
        get
        {
            var parameters = GameContext.Instance?.ToyManager?.Parameters;
            float min = parameters?.MinDuckSize ?? 1.15f;
            float max = parameters?.MaxDuckSize ?? 1.45f;
            float t = Math.Clamp((Weight - WeightMin) / (float)WeightMax, 0f, 1f);
            return min + ((max - min) * t);
        }
    }

    /// <summary>The part of that type.</summary>
    public VisualTrait? GetTrait(PartType type) => type switch
    {
        PartType.Head => HeadTrait,
        PartType.Body => BodyTrait,
        PartType.Wing => WingTrait,
        _ => throw new ArgumentException("Unknown part type!", nameof(type)),
    };

    /// <summary>Replaces the part of that type; any other value does nothing.</summary>
    public void SetTrait(PartType partType, VisualTrait? trait)
    {
        switch (partType)
        {
            case PartType.Head:
                HeadTrait = trait;
                break;
            case PartType.Body:
                BodyTrait = trait;
                break;
            case PartType.Wing:
                WingTrait = trait;
                break;
        }
    }

    public string GetLocalisedDescription()
        => Tav.Localisation.DescriptionLocalisationHelper.Instance.LocaliseDescription(DescriptionIndex1, DescriptionIndex2);

    /// <summary>The parent choice of breeding: both present, one draw in [0, 2) (0 the mother); one present, that one.</summary>
    public static DuckDNA? GetDNA(DuckDNA? mother, DuckDNA? father)
    {
        if (mother != null && father != null)
        {
            return GameRandom.Range(0, 2) == 0 ? mother : father;
        }
        return mother ?? father;
    }
}
