using System.Numerics;
using Corvel.Core;
using Corvel.UI;
using Engine;
using Engine.UI;
using Profile;

namespace Tav;

/// <summary>
/// The settings: volume and mute of the music, the sound effects and the quacks, dark mode, the app's
/// version, the way to the language list and the credits, and four outside pages (support, terms of
/// use, privacy, a featured page) opened in the system browser. The audio state belongs to
/// <see cref="AudioManager"/> and dark mode to <see cref="SettingsManager"/>, which keep and save them;
/// the popup only shows and changes them.
/// Lifecycle: its parts are set before it wakes (<see cref="Build()"/>); it takes the audio manager from
/// the game context and writes the version when it wakes, and shows the current settings on entering.
/// </summary>
public sealed partial class SettingsPopup : UIPopup
{
    public const string ViewName = "SettingsPopup";
    public const string SceneName = "SettingsPopup";
    public const string OpenTrigger = "GoToSettingsPopup";
    public const string LanguageTrigger = "GoToLanguageSelectPopup";
    public const string CreditsTrigger = "GoToCredits";
    public const string MuteSound = ColonySounds.ToggleOff;
    public const string UnmuteSound = ColonySounds.ToggleOn;

    public static readonly Color SliderActiveColour = Palette.On;
    public static readonly Color SliderMuteColour = Palette.SliderMuted;

    private Color m_sliderActiveColour = SliderActiveColour;
    private Color m_sliderMuteColour = SliderMuteColour;
    private AudioManager? m_audioManager;

    /// <summary>The popup's named parts, set before it wakes.</summary>
    public ViewParts Parts { get; private set; } = null!;

    protected override void OnCreated()
    {
        base.OnCreated();
        m_audioManager = GameContext.Instance?.AudioManager;
        Parts.Version.text = VersionLine(Parameters.AppVersion, Parameters.BuildNumber);
    }

    /// <summary>"1.0 (12)": the app's version and, in brackets, its build number.</summary>
    public static string VersionLine(string? version, string? build) => (version ?? string.Empty) + " (" + (build ?? string.Empty) + ")";

    public override void OnViewEnter(ViewEnterParams? viewEnterParams)
    {
        base.OnViewEnter(viewEnterParams);
        ViewKit.DrawOnTop(this);
        var audio = m_audioManager;
        if (audio != null)
        {
            Show(Parts.Music, audio.MusicVolume, audio.MusicMute);
            Show(Parts.Sfx, audio.SFXVolume, audio.SFXMute);
            Show(Parts.Quacks, audio.QuackVolume, audio.QuackMute);
        }
        if (Parts.DarkMode.IsActiveAndEnabled && SettingsManager.Exists)
        {
            Parts.DarkMode.SetToggle(SettingsManager.Instance.IsDarkMode);
        }
    }

    public void OnMusicVolumeChanged(float volume) => m_audioManager?.SetMusicVolume(volume);

    public void OnSFXVolumeChanged(float volume) => m_audioManager?.SetSFXVolume(volume);

    public void OnQuackVolumeChanged(float volume) => m_audioManager?.SetQuackVolume(volume);

    public void OnMusicMuteToggled(bool isMute)
    {
        m_audioManager?.SetMusicMute(isMute);
        Muted(Parts.Music, isMute);
    }

    public void OnSFXMuteToggled(bool isMute)
    {
        m_audioManager?.SetSFXMute(isMute);
        Muted(Parts.Sfx, isMute);
    }

    public void OnQuackMuteToggled(bool isMute)
    {
        m_audioManager?.SetQuackMute(isMute);
        Muted(Parts.Quacks, isMute);
    }

    public void ToggleDarkMode(bool isOn)
    {
        if (!SettingsManager.Exists)
        {
            return;
        }
        var settings = SettingsManager.Instance;
        settings.SetDarkMode(isOn);
        Parts.DarkMode.SetToggle(settings.IsDarkMode);
    }

    public void OnCustomerSupport() => WebLinks.OpenSecure(Links.CustomerSupport());

    public void OnTermsOfUse() => WebLinks.OpenSecure(SettingsLinksConfig.TermsOfUse);

    public void OnPrivacyPolicy() => WebLinks.OpenSecure(ConsentManager.ManageConsentLink);

    public void OnFeaturedLinkClicked() => WebLinks.OpenSecure(SettingsLinksConfig.Current.FeaturedPage);

    public void OnLanguageClicked() => Trigger(LanguageTrigger);

    public void OnCreditsClicked() => Trigger(CreditsTrigger);

    // The toggle is set quietly, so the fill is coloured here.
    private void Show(VolumeRow row, float volume, bool isMute)
    {
        row.Slider.SetValueWithoutNotify(volume);
        row.Mute.SetToggle(isMute);
        Tint(row.Fill, isMute);
    }

    /// <summary>Sets a slider without telling its listeners.</summary>
    public void SetSliderState(float volume, Slider? slider) => slider?.SetValueWithoutNotify(volume);

    private void Muted(VolumeRow row, bool isMute)
    {
        row.Mute.ToggleImage(isMute);
        Tint(row.Fill, isMute);
        m_audioManager?.PlayOneShot(isMute ? MuteSound : UnmuteSound, Vector3.Zero);
    }

    private void Tint(Engine.UI.Image fill, bool isMute) => fill.Color = isMute ? m_sliderMuteColour : m_sliderActiveColour;
}
