using Corvel.UI;
using Engine;
using Engine.UI;

namespace Tav.UI;

/// <summary>
/// Shows what is typed into a text field in one of the game's rich-text labels, so typed text is drawn
/// in the game's own face. The text is the player's: it is shown as typed, never read as markup.
/// </summary>
public sealed class TextInputWrapper : Component
{
    internal SmartText? m_smartText;
    internal InputField? m_inputField;
    private Action<string>? m_onChanged;
    private InputField? m_subscribed;

    public SmartText? SmartText
    {
        get => m_smartText;
        set => m_smartText = value;
    }

    public InputField? InputField
    {
        get => m_inputField;
        set => m_inputField = value;
    }

    protected override void OnStart()
    {
        if (m_inputField == null)
        {
            return;
        }
        m_onChanged ??= OnValueChanged;
        m_subscribed = m_inputField;
        m_inputField.OnValueChanged.AddListener(m_onChanged);
    }

    protected override void OnDestroyed()
    {
        if (m_subscribed != null && m_onChanged != null)
        {
            m_subscribed.OnValueChanged.RemoveListener(m_onChanged);
        }
    }

    private void OnValueChanged(string text)
    {
        if (m_smartText != null)
        {
            m_smartText.text = SmartTextParser.EscapeMarkup(text ?? string.Empty);
        }
    }
}
