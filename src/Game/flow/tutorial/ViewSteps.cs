using System.Text.Json.Serialization;
using Corvel.Core.Logging;
using Engine.UI;

namespace Corvel.Tutorial;

/// <summary>Hides every arrow of the view controller's pool.</summary>
public sealed class HideArrowAction : AInstantAction
{
    public override void PerformInstant() => TutorialViewController.Instance.Arrows?.Hide();
}

/// <summary>Hides the view controller's dimmer.</summary>
public sealed class HideDarkenatorAction : AInstantAction
{
    public override void PerformInstant() => TutorialViewController.Instance.Darkenator?.Hide();
}

/// <summary>Shows an arrow of the pool at the target, on the given side.</summary>
public sealed class ShowArrowAction : ATutorialTargetAction
{
    [JsonInclude, JsonConverter(typeof(JsonStringEnumConverter<HighlightOrientation>))]
    internal HighlightOrientation m_orientation = HighlightOrientation.Above;

    public override void PerformInstant()
    {
        GetTarget();
        TutorialViewController.Instance.Arrows?.Show(m_orientation, m_targetTag, m_targetIndex);
    }
}

/// <summary>Aims the dimmer at the target (no error when it is missing), positions it and makes it fully opaque.</summary>
public sealed class ShowDarkenatorAction : ATutorialTargetAction
{
    public override void PerformInstant()
    {
        var darkenator = TutorialViewController.Instance.Darkenator;
        if (darkenator == null)
        {
            return;
        }
        darkenator.SetTarget(m_targetTag, m_targetIndex);
        darkenator.ShowSolid();
    }
}

/// <summary>Sets the interactable flag of the selectable control on the target's object.</summary>
public sealed class SetInteractableAction : ATutorialTargetAction
{
    [JsonInclude] internal bool m_isInteractable = true;

    public override void PerformInstant()
    {
        var target = GetTarget();
        if (target == null)
        {
            return;
        }
        var selectable = target.SceneObject.GetComponent<Selectable>();
        if (selectable == null)
        {
            Log.Warning(LogID.TUTORIAL, "Tutorial target {0} has no selectable control to make interactable or not", m_targetTag);
            return;
        }
        selectable.Interactable = m_isInteractable;
    }
}
