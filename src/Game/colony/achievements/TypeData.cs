using Engine;

namespace Tav.Achievements;

/// <summary>The text keys of one requirement kind, as the achievement list shows them.</summary>
public sealed class TypeData
{
    /// <summary>Key of the kind's name.</summary>
    public string Name = string.Empty;

    [System.Text.Json.Serialization.JsonConverter(typeof(System.Text.Json.Serialization.JsonStringEnumConverter<AchievementRequirements>))]
    public AchievementRequirements Requirement;

    /// <summary>Key of the singular description; may be empty.</summary>
    public string DescriptionText = string.Empty;

    public string DescriptionTextPlural = string.Empty;

    public string CompletedDescription = string.Empty;

    /// <summary>Māori uses other words for small numbers.</summary>
    public string DescriptionTextPluralShortMaori => DescriptionTextPlural + "_maori_smallnumber";

    public string CompletedDescriptionShortMaori => CompletedDescription + "_maori_smallnumber";
}

/// <summary>The authored rows of text keys, one per requirement kind.</summary>
public sealed class AchievementTypeTable : DataAsset
{
    public const string Resource = "achievements/AchievementTypes";

    public List<TypeData> Types = new();
}
