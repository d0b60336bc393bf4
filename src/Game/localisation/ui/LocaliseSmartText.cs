using Corvel.UI;
using Engine;

namespace Corvel.Localisation.UI;

/// <summary>A localised rich-text label: writes its translation into the <see cref="SmartText"/> beside it.</summary>
public sealed class LocaliseSmartText : LocaliseTextBase
{
    private SmartText? m_text;

    /// <summary>The label on the same object, cached; null when there is none.</summary>
    public SmartText? TextComponent
    {
        get
        {
            if (!EngineObject.Alive(m_text))
            {
                m_text = SceneObject.GetComponent<SmartText>();
            }
            return m_text;
        }
    }

    public override string Value
    {
        set
        {
            var label = TextComponent;
            if (label != null)
            {
                label.text = value;
            }
        }
    }

    protected override bool HasLabel => TextComponent != null;

    public override void SetDefaultKey()
    {
        m_key = TextComponent?.text ?? string.Empty;
        Localise();
    }

    // Markup keys (colours, images, styles) may be case-sensitive: only the text between tags is upper-cased.
    protected override string ToUpper(string text) => ToUpperOutsideTags(text);
}
