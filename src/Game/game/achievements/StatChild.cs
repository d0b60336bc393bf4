using System.Globalization;
using Engine;
using Engine.UI;

namespace Tav;

/// <summary>One line of the statistics page: a name and its number.</summary>
public sealed class StatChild : Component
{
    internal Label? m_nameText;
    internal Label? m_valueText;

    public Label? NameText { get => m_nameText; set => m_nameText = value; }

    public Label? ValueText { get => m_valueText; set => m_valueText = value; }

    public void Populate(string name, int value)
    {
        if (m_nameText != null)
        {
            m_nameText.Text = name + ":";
        }
        if (m_valueText != null)
        {
            m_valueText.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
