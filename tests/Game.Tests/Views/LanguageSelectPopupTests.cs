/*
 * Checks the language popup against the live localisation manager: its rows, its tick, and what a
 * pick changes in the game and in the stored preference. Each test takes a fresh world and popup
 * from Opened, disposes the world itself and reads the tick back through Ticked. A pick finishes
 * over later frames, so the tests step the host before they read its result.
 */
using Corvel.Localisation;
using Corvel.UI;
using Engine;
using Tav;
using Tav.Localisation;

namespace Game.Tests.Views;

public sealed class LanguageSelectPopupTests
{
    /// <summary>
    /// The caller owns the returned world and has to dispose it, which is why the tests wrap it in
    /// a using block.
    /// </summary>
    private static (GameViewWorld World, LanguageSelectPopup Popup) Opened()
    {
        var world = new GameViewWorld();
        return (world, world.Open<LanguageSelectPopup>(SettingsPopup.LanguageTrigger, LanguageSelectPopup.ViewName));
    }

    /// <summary>
    /// Returns the ticked languages in row order, so comparing with a one-element array shows both
    /// which row is ticked and that no second one is.
    /// </summary>
    private static string[] Ticked(LanguageSelectPopup popup)
        => popup.Rows.Where(r => r.CheckBox!.ActiveSelf).Select(r => r.Language).ToArray();

    [Fact]
    public void EveryLanguageHasARowInOrderNamedInItsOwnScriptAndFontWithTheCurrentOneTicked()
    {
        var (world, popup) = Opened();
        using (world)
        {
            var languages = LocalisationManager.Instance.SupportedLanguages;
            Assert.Equal(languages, popup.Rows.Select(r => r.Language));
            Assert.Equal(27, languages.Count);
            var latin = GameFonts.Find(GameFonts.Default)!;
            foreach (var row in popup.Rows)
            {
                Assert.Equal(SmartTextParser.EscapeMarkup(LocalisationManager.ValidLanguageDetails[row.Language].Title), row.LanguageName!.text);
                Assert.Same(FontOverrides.GetOverrideFont(row.Language, latin), row.LanguageName.font);
                var direction = row.Language == "arabic" ? SmartText.BidiSetting.RightToLeft : SmartText.BidiSetting.DetectFromText;
                Assert.Equal(direction, row.LanguageName.bidiSetting);
            }
            // The loop compares fonts with the same lookup the rows may use; this shows that an
            // override really replaces the default font for Thai.
            Assert.NotSame(latin, popup.Rows.Single(r => r.Language == "thai").LanguageName!.font);
            Assert.Equal(new[] { "english" }, Ticked(popup));
            Assert.Equal(LocalisationManager.ValidLanguageDetails["english"].Title, popup.Parts.Current.text);
            Assert.Empty(world.Colony.Problems());
        }
    }

    [Fact]
    public void PickingARowSwitchesTheGameSavesTheChoiceAndMovesTheTick()
    {
        var (world, popup) = Opened();
        using (world)
        {
            var german = popup.Rows.Single(r => r.Language == "german");
            german.OnLanguageSelected();
            // The switch runs over several frames, so wait for the new name and the end of loading
            // together. The extra step afterwards gives the popup a frame to follow before its
            // tick is read.
            Assert.True(world.Host.StepUntil(() => LocalisationManager.Instance.CurrentLanguage == "german" && !LocalisationManager.Instance.IsLoading, 120));
            world.Host.Step();

            Assert.Equal(new[] { "german" }, Ticked(popup));
            Assert.Equal(LocalisationManager.ValidLanguageDetails["german"].Title, popup.Parts.Current.text);
            Assert.Equal("german", Preferences.GetString(LocalisationManager.LANGUAGE_KEY, string.Empty));
            Assert.Equal(LocalisationManager.Instance.Translate("language.title"), GameViewWorld.Part<SmartText>(popup, "Title").text);
        }
    }

    [Fact]
    public void ALanguageThatFailsToLoadLeavesThePreviousOneCurrentAndThatIsWhatIsSaved()
    {
        var (world, popup) = Opened();
        using (world)
        {
            // This row is built by hand because the popup lists supported languages. Its tick
            // object is assigned before Initialize, which must leave it inactive for a language
            // that is not current.
            var row = new SceneObject("Unknown row").AddComponent<LanguageListItem>();
            row.CheckBox = new SceneObject("Tick");
            row.Initialize("klingon");
            Assert.False(row.CheckBox.ActiveSelf);

            row.OnLanguageSelected();
            // There is no success to wait for, so a fixed ten frames give the load time to fail.
            world.Host.StepFrames(10);

            Assert.Equal("english", LocalisationManager.Instance.CurrentLanguage);
            Assert.Equal("english", Preferences.GetString(LocalisationManager.LANGUAGE_KEY, string.Empty));
            Assert.Equal(new[] { "english" }, Ticked(popup));
        }
    }
}
