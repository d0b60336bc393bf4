using Engine;
using Engine.UI;

namespace Corvel.Localisation.UI;

/// <summary>A localised plain label: writes its translation into the engine's <see cref="Label"/> beside it.</summary>
public sealed class LocaliseText : LocaliseTextBase
{
    private Label? m_text;

    /// <summary>The label on the same object, cached; null when there is none.</summary>
    public Label? TextComponent
    {
        get
        {
            if (!EngineObject.Alive(m_text))
            {
                m_text = SceneObject.GetComponent<Label>();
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
                label.Text = value;
            }
        }
    }

    protected override bool HasLabel => TextComponent != null;

    public override void SetDefaultKey()
    {
        m_key = TextComponent?.Text ?? string.Empty;
        Localise();
    }
}
