using System.Text.Json.Serialization;

namespace Corvel.Tutorial;

/// <summary>Always met: an authoring note among the conditions.</summary>
public sealed class CommentCondition : ATutorialCondition
{
    [JsonInclude] internal string m_comment = string.Empty;

    public override bool IsConditionMet() => true;
}

/// <summary>Met when its condition is not (a missing condition counts as not met).</summary>
public sealed class InvertCondition : ATutorialCondition
{
    [JsonInclude, JsonConverter(typeof(TutorialAssetConverter<ATutorialCondition>))]
    internal ATutorialCondition? m_condition;

    public override bool IsConditionMet() => !(m_condition?.IsConditionMet() ?? false);
}

/// <summary>Met when the first is met, or else the second (evaluated only then).</summary>
public sealed class OrCondition : ATutorialCondition
{
    [JsonInclude, JsonConverter(typeof(TutorialAssetConverter<ATutorialCondition>))]
    internal ATutorialCondition? m_condition1;

    [JsonInclude, JsonConverter(typeof(TutorialAssetConverter<ATutorialCondition>))]
    internal ATutorialCondition? m_condition2;

    public override bool IsConditionMet() => (m_condition1?.IsConditionMet() ?? false) || (m_condition2?.IsConditionMet() ?? false);
}

/// <summary>Met when the named tutorial is finished or disabled; never for an id that names none.</summary>
public sealed class TutorialCompletedCondition : ATutorialCondition
{
    [JsonInclude] internal string m_tutorialId = string.Empty;

    public override bool IsConditionMet() => TutorialManager.Instance.IsTutorialFinished(m_tutorialId);
}
