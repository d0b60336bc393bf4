using System.Collections;
using System.Text.Json.Serialization;
using Corvel.Tutorial;

namespace Tav.Tutorial;

/// <summary>A step that shows the tutorial card with the translation of <c>m_text</c> and ends once the player taps it away.</summary>
public sealed class ShowTutorialAction : ACoroutineAction
{
    [JsonInclude] internal string m_text = string.Empty;

    public override IEnumerator PerformRoutine()
    {
        yield return TavTutorialView.Instance.ShowTutorial(m_text);
    }
}
