using Corvel.Analytics;

namespace Tav;

/// <summary>
/// One offer put in front of the player, described once so that its impression, click and conversion
/// all carry the same name, category, subcategory and location (reported as the recent screen).
/// </summary>
public sealed class CtaEvent
{
    /// <summary>What the game reports as the recent game mode: it has only one.</summary>
    public const string RecentGameMode = "n/a";

    private readonly string m_name;
    private readonly CTACategory m_category;
    private readonly string m_subcategory;
    private readonly string m_location;

    public CtaEvent(string name, CTACategory category, string subcategory, string location)
    {
        m_name = name;
        m_category = category;
        m_subcategory = subcategory;
        m_location = location;
    }

    public string Name => m_name;

    public CTACategory Category => m_category;

    public string Subcategory => m_subcategory;

    public string Location => m_location;

    public void Impression() => Send(CountType.Impression);

    public void Click() => Send(CountType.Click);

    public void Conversion() => Send(CountType.Conversion);

    private void Send(CountType countType) =>
        CTAAnalytics.GenerateCTAEvent(m_name, m_category, m_subcategory, countType, FlowPlacement.Menus, m_location, RecentGameMode);
}
