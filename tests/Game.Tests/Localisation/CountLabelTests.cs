using Corvel.Localisation;
using Engine;
using Tav;

namespace Game.Tests.Localisation;

public sealed class CountLabelTests
{
    [Fact]
    public void TheColonyCountsFollowALanguageChange()
    {
        using var host = new HeadlessHost();
        LocalisationManager.Reset();
        try
        {
            var label = new SceneObject("ColonyLabel").AddComponent<DuckLimitUI>();
            label.m_captionKey = "colony.label_ducks";
            label.UpdateText(7, 45);
            Assert.Equal("Ducks 07/45", label.Text);

            Assert.True(host.LoadLanguage("french"));
            Assert.Equal("Canards 07/45", label.Text);
            Assert.True(host.LoadLanguage("arabic"));
            Assert.Equal("البط 45\\07", label.Text);
        }
        finally
        {
            LocalisationManager.Reset();
        }
    }
}
