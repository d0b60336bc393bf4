using Corvel.UI;

namespace Tav;

/// <summary>The card that presents the duck in a spotlight with its name, its description and its three parts.</summary>
public sealed class SpotlightShareImage : AShareImage
{
    private DuckTraitsUI? m_traitsUI;
    private SmartText? m_descriptionText;
    private SmartText? m_duckNameText;

    public DuckTraitsUI? TraitsUI
    {
        get => m_traitsUI;
        set => m_traitsUI = value;
    }

    public SmartText? DescriptionText
    {
        get => m_descriptionText;
        set => m_descriptionText = value;
    }

    public SmartText? DuckNameText
    {
        get => m_duckNameText;
        set => m_duckNameText = value;
    }

    public override void Populate(DuckV2? duck)
    {
        base.Populate(duck);
        m_traitsUI?.Populate(duck, false, false);
        if (m_descriptionText != null)
        {
            m_descriptionText.text = duck?.DNA?.GetLocalisedDescription() ?? string.Empty;
        }
        if (m_duckNameText != null)
        {
            // A name the player typed is shown as written, never read as markup.
            m_duckNameText.text = duck != null ? SmartTextParser.EscapeMarkup(duck.DuckName) : string.Empty;
        }
    }
}
