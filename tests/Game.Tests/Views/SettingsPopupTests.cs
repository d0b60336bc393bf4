/*
 * Checks the settings popup against the managers behind it: volumes and mutes in AudioManager,
 * dark mode in SettingsManager, and the web pages and popups its buttons open. Opened supplies a
 * world, the open popup and the audio manager, and the test disposes the world. Changes are tried
 * in both directions, from the manager to the controls on entering and from the controls to the
 * manager on use. The link tests swap the static AppInfo.UrlOpener, so they record addresses or
 * fake a failure without a browser, and restore it afterwards.
 */
using Corvel.Core;
using Engine;
using Engine.UI;
using Profile;
using Tav;

namespace Game.Tests.Views;

public sealed class SettingsPopupTests
{
    /// <summary>
    /// The audio manager comes from the running game's context, so it is the one the popup works
    /// on. The caller has to dispose the world.
    /// </summary>
    private static (GameViewWorld World, SettingsPopup Popup, AudioManager Audio) Opened()
    {
        var world = new GameViewWorld();
        var popup = world.Open<SettingsPopup>(SettingsPopup.OpenTrigger, SettingsPopup.ViewName);
        return (world, popup, GameContext.Instance!.AudioManager!);
    }

    /// <summary>
    /// An instance counts as playing in any state but stopped, so a sound that has only just been
    /// started is found too.
    /// </summary>
    private static bool Playing(string path)
        => World.Current!.Audio.ActiveInstances.Any(i => i.Path == path && i.State != SoundPlayState.Stopped);

    [Fact]
    public void EnteringShowsTheAudioManagersVolumesAndMutesAndTheVersion()
    {
        var (world, _, audio) = Opened();
        using (world)
        {
            // The popup is closed while the values change, so the controls can match them later
            // only by reading the manager on entering.
            world.Flow.ClosePopup();
            world.Host.StepFrames(3);
            audio.SetMusicVolume(0.25f);
            audio.SetQuackVolume(0.5f);
            audio.SetSFXMute(true);

            var popup = world.Open<SettingsPopup>(SettingsPopup.OpenTrigger, SettingsPopup.ViewName);

            // Compared to three decimals, which leaves room for rounding in the slider.
            Assert.Equal(0.25f, popup.Parts.Music.Slider.Value, 3);
            Assert.Equal(0.5f, popup.Parts.Quacks.Slider.Value, 3);
            var sfxMute = popup.Parts.Sfx.Mute;
            // A mute toggle that is on means the channel is silent, so its on image shows and the
            // off image is hidden.
            Assert.True(sfxMute.Toggle!.IsOn);
            Assert.True(sfxMute.ImageOn!.ActiveSelf);
            Assert.False(sfxMute.ImageOff!.ActiveSelf);
            Assert.False(popup.Parts.Music.Mute.Toggle!.IsOn);
            Assert.Equal(SettingsPopup.SliderMuteColour, popup.Parts.Sfx.Fill.Color);
            Assert.Equal(SettingsPopup.VersionLine(Parameters.AppVersion, Parameters.BuildNumber), popup.Parts.Version.text);
            Assert.Empty(world.Colony.Problems());
        }
    }

    /// <summary>
    /// A missing version or build counts as empty text and the brackets stay, so two nulls give a
    /// space followed by "()".
    /// </summary>
    [Theory]
    [InlineData("1.0", "12", "1.0 (12)")]
    [InlineData("2.3.1", "", "2.3.1 ()")]
    [InlineData(null, null, " ()")]
    public void TheVersionLineIsTheVersionAndTheBuildInBrackets(string? version, string? build, string expected)
        => Assert.Equal(expected, SettingsPopup.VersionLine(version, build));

    [Fact]
    public void TappingTheMusicMuteGreysItsFillPlaysTheMuteSoundAndKeepsTheVolume()
    {
        var (world, popup, audio) = Opened();
        using (world)
        {
            // Remembered so that the test can show that muting is kept apart from the volume,
            // which must not drop to zero.
            float volume = audio.MusicVolume;
            var fill = popup.Parts.Music.Fill;
            Assert.Equal(SettingsPopup.SliderActiveColour, fill.Color);

            world.Tap(popup.Parts.Music.Mute);

            Assert.True(audio.MusicMute);
            Assert.Equal(volume, audio.MusicVolume);
            Assert.Equal(SettingsPopup.SliderMuteColour, fill.Color);
            Assert.True(Playing(SettingsPopup.MuteSound));
            Assert.True(popup.Parts.Music.Mute.ImageOn!.ActiveSelf);

            // The second tap has to undo the first completely: the flag, the fill colour, the
            // image and the matching sound.
            world.Tap(popup.Parts.Music.Mute);

            Assert.False(audio.MusicMute);
            Assert.Equal(SettingsPopup.SliderActiveColour, fill.Color);
            Assert.True(Playing(SettingsPopup.UnmuteSound));
            Assert.False(popup.Parts.Music.Mute.ImageOn!.ActiveSelf);
        }
    }

    [Fact]
    public void SlidersSetTheirChannelsVolumeAndDarkModeGoesToTheSettingsManager()
    {
        var (world, popup, audio) = Opened();
        using (world)
        {
            // The manager is read straight after the assignment, without a frame between, so
            // setting the slider's value must itself pass the volume on.
            popup.Parts.Sfx.Slider.Value = 0.3f;
            popup.Parts.Quacks.Slider.Value = 0.6f;
            Assert.Equal((0.3f, 0.6f), (audio.SFXVolume, audio.QuackVolume));

            // Dark mode is first switched on through the toggle's value and then tapped, which has
            // to flip it back to off, so both ways of changing it are covered.
            var dark = popup.Parts.DarkMode;
            dark.Toggle!.IsOn = true;
            Assert.True(SettingsManager.Instance.IsDarkMode);
            Assert.True(dark.ImageOn!.ActiveSelf);
            world.Tap(dark);
            Assert.False(SettingsManager.Instance.IsDarkMode);
            Assert.False(dark.Toggle.IsOn);
        }
    }

    [Fact]
    public void TheFourPagesOpenInTheBrowserOverHttps()
    {
        var (world, popup, _) = Opened();
        using (world)
        {
            // The order of the taps matters, because the pages are checked by their position in
            // world.Opened.
            world.Tap(popup.Parts.Support);
            world.Tap(popup.Parts.Terms);
            world.Tap(popup.Parts.Privacy);
            world.Tap(popup.Parts.Featured);

            Assert.Equal(4, world.Opened.Count);
            Assert.All(world.Opened, url => Assert.StartsWith("https://", url));
            // The question mark is part of the expected start: the support page must be given a
            // query, whose content is not checked here.
            Assert.StartsWith(Corvel.Core.Platform.PlatformConfig.Current.CustomerSupportAddress + "?", world.Opened[0]);
            Assert.Equal(ConsentConfig.Current.WebSiteAddress + "/terms-of-use/", world.Opened[1]);
            Assert.StartsWith(ConsentConfig.Current.SupportSiteAddress + "/privacy?app=", world.Opened[2]);
            Assert.Equal(SettingsLinksConfig.DefaultFeaturedPage, world.Opened[3]);
        }
    }

    [Theory]
    [InlineData("https://www.example.org/page", true)]
    [InlineData("http://www.example.org/page", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("www.example.org", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyHttpsPagesAreOpened(string? url, bool opened)
    {
        using var host = new HeadlessHost();
        // The opener is static, so the old one is kept here and restored in the finally block even
        // when an assertion fails.
        var previous = AppInfo.UrlOpener;
        var seen = new List<string>();
        AppInfo.UrlOpener = uri =>
        {
            seen.Add(uri.AbsoluteUri);
            return true;
        };
        try
        {
            // The three checks have to agree: an accepted page returns true and reaches the opener
            // once, a refused one returns false, does not reach it and logs an error.
            Assert.Equal(opened, WebLinks.OpenSecure(url));
            Assert.Equal(opened ? 1 : 0, seen.Count);
            Assert.Equal(!opened, host.Log!.Contains(LogSeverity.Error, "Refused to open"));
        }
        finally
        {
            AppInfo.UrlOpener = previous;
        }
    }

    [Theory]
    [InlineData("english")]
    [InlineData("german")]
    [InlineData("japanese")]
    [InlineData("arabic")]
    public void ALinkThatNoBrowserCanOpenIsReportedInThePlayersLanguage(string language)
    {
        using var world = new GameViewWorld();
        // The language change is a routine and needs a component to run on, which this runner
        // provides.
        var runner = new SceneObject("Runner").AddComponent<Game.Tests.Core.AsyncOperationTests.Runner>();
        runner.StartRoutine(Corvel.Localisation.LocalisationManager.Instance.ChangeLanguage(language));
        // The language has to be current before the link is tried, because the alert's texts are
        // taken from it.
        Assert.True(world.Host.StepUntil(() => Corvel.Localisation.LocalisationManager.Instance.CurrentLanguage == language, 30));
        var alerts = new Game.Tests.Backend.RecordingAlertPlatform();
        Corvel.Core.Platform.PlatformLayers.CreateAlertView = () => alerts;
        var previous = AppInfo.UrlOpener;
        // The opener reports failure for a valid https address, so the alert comes from the
        // browser failing and not from the address being refused.
        AppInfo.UrlOpener = _ => false;
        try
        {
            Assert.False(WebLinks.OpenSecure("https://support.example.com/help"));

            var shown = Assert.Single(alerts.Shown);
            // The expected texts are looked up by key in the language now current, so the alert
            // must use the same one for title, message and button.
            var texts = Corvel.Localisation.LocalisationManager.Instance;
            Assert.Equal(
                (texts.Translate(WebLinks.PageNotOpenedTitleKey), texts.Translate(WebLinks.PageNotOpenedMessageKey), texts.Translate(WebLinks.PageNotOpenedButtonKey)),
                (shown.Title, shown.Message, shown.Button));
            Assert.DoesNotContain('#', shown.Title + shown.Message + shown.Button);
            // Every language but English says it in its own words.
            Assert.Equal(language == "english", shown.Message == WebLinks.PageNotOpenedMessage);
        }
        finally
        {
            AppInfo.UrlOpener = previous;
            Corvel.Core.Platform.PlatformLayers.Reset();
        }
    }

    [Fact]
    public void AConfiguredPageThatIsNotHttpsFallsBackToTheDefaultWithAnError()
    {
        using var host = new HeadlessHost();
        // The rejected address has to appear in the error, so that whoever set it can find the
        // wrong entry.
        var config = new SettingsLinksConfig { m_featuredPage = "ftp://files.example/" };
        Assert.Equal(SettingsLinksConfig.DefaultFeaturedPage, config.FeaturedPage);
        Assert.True(host.Log!.Contains(LogSeverity.Error, "ftp://files.example/"));
    }

    [Fact]
    public void TheLanguageAndCreditsButtonsOpenTheirPopupsAboveTheSettings()
    {
        var (world, popup, _) = Opened();
        using (world)
        {
            world.Tap(popup.Parts.Credits);
            // The name can change while the popup is still opening, so the end of the transition
            // is awaited as well before its content is read.
            Assert.True(world.Host.StepUntil(() => world.CurrentViewName == "CreditsPopup" && !world.Flow.IsTransitioning, 60));
            world.Host.Step();
            var credits = Assert.IsType<CreditsPopup>(world.Flow.CurrentView);
            Assert.Contains("<B>Core Team</b>", credits.CreditsText!.text);
            // The higher sorting order is what draws the credits over the settings, which stay
            // open beneath.
            Assert.True(credits.GetComponent<Canvas>()!.SortingOrder > popup.GetComponent<Canvas>()!.SortingOrder);
            world.Flow.ClosePopup();
            // Closing the credits has to bring back the settings, since the next tap uses a button
            // of that same popup.
            world.Host.StepFrames(3);
            Assert.Equal(SettingsPopup.ViewName, world.CurrentViewName);

            world.Tap(popup.Parts.Language);
            Assert.True(world.Host.StepUntil(() => world.CurrentViewName == LanguageSelectPopup.ViewName, 60));
            Assert.Empty(world.Colony.Problems());
        }
    }
}
