using System.Collections;
using System.Text.Json.Serialization;
using Corvel.Tutorial;
using Engine;

namespace Tav.Tutorial;

/// <summary>
/// A step that shows the tutorial card with the translation of <c>m_text</c>, once the main screen is the
/// current view, and ends once the player taps it away.
/// </summary>
public sealed class ShowTutorialAction : ACoroutineAction
{
    [JsonInclude] internal string m_text = string.Empty;

    public override IEnumerator PerformRoutine()
    {
        // The card belongs over the meadow: a popup that opened during the steps before it (the consent
        // question of a first run, say) is dealt with first.
        while (FlowManager.Instance is { } flow && EngineObject.Alive(flow) && flow.SceneObject.World == World.Current
            && (flow.IsTransitioning || flow.CurrentView is not MainScreen))
        {
            yield return null;
        }
        yield return TavTutorialView.Instance.ShowTutorial(m_text);
    }
}
