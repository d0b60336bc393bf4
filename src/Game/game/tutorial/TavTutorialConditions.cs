using System.Text.Json.Serialization;
using Corvel.Tutorial;

namespace Tav.Tutorial;

/// <summary>Met once the colony's main area holds at least <c>m_currentDuckCount</c> ducks.</summary>
public sealed class DuckCountCondition : ATutorialCondition
{
    [JsonInclude] internal int m_currentDuckCount = 20;

    public override bool IsConditionMet()
    {
        var toys = GameContext.Instance?.ToyManager;
        return toys != null && toys.DuckCount >= m_currentDuckCount;
    }
}

/// <summary>Met once the hole has taken at least <c>m_sacrificeCount</c> ducks.</summary>
public sealed class DucksSacrificedCondition : ATutorialCondition
{
    [JsonInclude] internal int m_sacrificeCount = 20;

    public override bool IsConditionMet()
    {
        var hole = GameContext.Instance?.HoleEventManager;
        return hole != null && hole.SacrificeCount >= m_sacrificeCount;
    }
}

/// <summary>Met while the flow's current view (the top popup, or else the screen) is the named one.</summary>
public sealed class FlowScreenCondition : ATutorialCondition
{
    [JsonInclude] internal string m_screen = string.Empty;

    public override bool IsConditionMet()
    {
        var view = FlowManager.Instance?.CurrentView;
        return view != null && string.Equals(view.ViewDefinition.ViewName, m_screen, StringComparison.Ordinal);
    }
}
