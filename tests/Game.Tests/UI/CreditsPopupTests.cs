/*
 * Checks the text that the credits popup builds from the credits data when its object becomes
 * active. A test that needs particular data registers it before calling Open, and Dispose removes
 * the registration because Resources is shared beyond a single test.
 */
using Corvel.UI;
using Corvel.UI.Credits;
using Engine;
using Engine.UI;
using Tav;

namespace Game.Tests.UI;

public sealed class CreditsPopupTests : IDisposable
{
    private readonly UiWorld m_world = new();

    public void Dispose()
    {
        Resources.Unregister(CreditsData.ResourceName);
        m_world.Dispose();
    }

    private (CreditsPopup Popup, SmartText Label) Open()
    {
        var obj = new SceneObject("Credits");
        obj.AddComponent<RectTransform>();
        obj.SetParent(m_world.Canvas.SceneObject);
        // Kept inactive until the label and both lines are assigned, because activation is what
        // fills the text.
        obj.SetActive(false);
        var label = obj.AddComponent<SmartText>();
        var popup = obj.AddComponent<CreditsPopup>();
        popup.CreditsText = label;
        popup.AudioAttribution = "Audio line";
        popup.LegalNotice = "Legal line";
        obj.SetActive(true);
        return (popup, label);
    }

    [Fact]
    public void ThePopupListsThreeOfTheListsUnderTheirHeadingsWithNamesShownAsWritten()
    {
        var data = new CreditsData
        {
            m_coreTeam = new() { "Ann", "<3 Bo" },
            m_management = new() { "Cy" },
            m_supportAndPublishing = new(),
            m_specialThanks = new() { "Not shown" },
        };
        Resources.Register(CreditsData.ResourceName, data);

        var (_, label) = Open();

        // An empty list still gets its heading, special thanks are left out, and the "<" in a name
        // is escaped so that it isn't read as a tag.
        Assert.Equal(
            "<B>Core Team</b>\nAnn\n<lt/>3 Bo\n\n<B>Management and Admin</b>\nCy\n\n<B>Support and Publishing</b>\n\n"
            + "Audio line\n\nLegal line\n\nPlease don't feed bread to ducks.\n",
            label.text);
        var tags = new List<SmartTextParser.Tag>();
        SmartTextParser.Parse(label.text, tags);
        // Three headings with an opening and a closing tag make six, and the escaped "<" is the
        // seventh.
        Assert.Equal(7, tags.Count);
    }

    [Fact]
    public void WithoutTheCreditsDataTheHeadingsAndLinesStillShow()
    {
        // A factory that returns null makes the load fail.
        Resources.Register(CreditsData.ResourceName, () => null);

        var (_, label) = Open();

        Assert.True(m_world.Log.Contains(LogSeverity.Error, "Unable to load credits assets!"));
        Assert.StartsWith("<B>Core Team</b>\n\n<B>Management and Admin</b>\n\n", label.text);
        Assert.EndsWith("Please don't feed bread to ducks.\n", label.text);
    }

    [Fact]
    public void TheShippedCreditsFillThePopup()
    {
        var (_, label) = Open();
        Assert.Contains(CreditsData.LoadFromResources()!.CoreTeam[0], label.text);
        Assert.Empty(m_world.Log.Messages(LogSeverity.Error));
    }
}
