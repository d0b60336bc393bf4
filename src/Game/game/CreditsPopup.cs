using Corvel.Core;
using Corvel.UI;
using Corvel.UI.Credits;

namespace Tav;

/// <summary>
/// The credits: the core team, management and support names of the "Credits" data under their
/// headings, the audio and legal lines and the game's plea, written into its rich-text label once,
/// when it wakes. Names are shown as written, whatever characters they hold; without the credits data
/// (an error in the log) the headings and lines still show.
/// </summary>
public sealed partial class CreditsPopup : UIPopup
{
    private SmartText? m_creditsText;

    /// <summary>The label that shows the credits; set before the popup wakes.</summary>
    public SmartText? CreditsText
    {
        get => m_creditsText;
        set => m_creditsText = value;
    }

    public string AudioAttribution { get; set; } = "Sound and music play through the game's own audio engine.";

    public string LegalNotice { get; set; } = "Duck Colony and everything in it belong to its makers. All rights reserved.";

    protected override void OnCreated()
    {
        base.OnCreated();
        var credits = CreditsData.LoadFromResources();
        using var scope = new SharedStringBuilderScope();
        var builder = scope.Builder;
        AppendBlock(builder, "<B>Core Team</b>", credits?.CoreTeam);
        AppendBlock(builder, "<B>Management and Admin</b>", credits?.Management);
        AppendBlock(builder, "<B>Support and Publishing</b>", credits?.SupportAndPublishing);
        builder.Append(SmartTextParser.EscapeMarkup(AudioAttribution)).Append('\n').Append('\n');
        builder.Append(SmartTextParser.EscapeMarkup(LegalNotice)).Append('\n').Append('\n');
        builder.Append("Please don't feed bread to ducks.").Append('\n');
        if (m_creditsText != null)
        {
            m_creditsText.text = builder.ToString();
        }
    }

    /// <summary>Opened over the settings popup, it draws above it.</summary>
    public override void OnViewEnter(ViewEnterParams? viewEnterParams)
    {
        base.OnViewEnter(viewEnterParams);
        ViewKit.DrawOnTop(this);
    }

    private static void AppendBlock(System.Text.StringBuilder builder, string heading, IReadOnlyList<string>? names)
    {
        // A name holding "<" or ">" would otherwise turn into markup or unbalance the headings' tags.
        builder.Append(heading).Append('\n')
            .Append(SmartTextParser.EscapeMarkup(CreditsData.BlockFormat(names)))
            .Append('\n');
    }
}
