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
/// Lifecycle: its parts are set before it wakes (<see cref="Build"/>); it takes the audio manager from
/// the game context and writes the version when it wakes, and shows the current settings on entering.
/// </summary>
public sealed class SettingsPopup : UIPopup
{
    public const string ViewName = "SettingsPopup";
    public const string SceneName = "SettingsPopup";
    public const string OpenTrigger = "GoToSettingsPopup";
    public const string LanguageTrigger = "GoToLanguageSelectPopup";
    public const string CreditsTrigger = "GoToCredits";
    public const string MuteSound = ColonySounds.ToggleOff;
    public const string UnmuteSound = ColonySounds.ToggleOn;

    public static readonly Color SliderActiveColour = new(0.3f, 0.7f, 0.35f);
    public static readonly Color SliderMuteColour = new(0.62f, 0.62f, 0.62f);

    /// <summary>The parts of the popup's scene, set before it wakes.</summary>
    public sealed class Parts
    {
        public Slider? MusicSlider, SfxSlider, QuackSlider;
        public MuteToggle? MusicMute, SfxMute, QuackMute;
        public SmartText? VersionText;
        public Engine.UI.Image? MusicSliderFill, SfxSliderFill, QuackSliderFill;
        public Color SliderActiveColour = SettingsPopup.SliderActiveColour;
        public Color SliderMuteColour = SettingsPopup.SliderMuteColour;
        public MuteToggle? DarkModeToggle;
    }

    private Slider? m_musicSlider;
    private Slider? m_sfxSlider;
    private Slider? m_quackSlider;
    private MuteToggle? m_musicMute;
    private MuteToggle? m_sfxMute;
    private MuteToggle? m_quackMute;
    private SmartText? m_versionText;
    private Engine.UI.Image? m_musicSliderFill;
    private Engine.UI.Image? m_sfxSliderFill;
    private Engine.UI.Image? m_quackSliderFill;
    private Color m_sliderActiveColour = SliderActiveColour;
    private Color m_sliderMuteColour = SliderMuteColour;
    private MuteToggle? m_darkModeToggle;
    private AudioManager? m_audioManager;

    public static void Register() => Scenes.Register(SceneName, Build);

    public void SetParts(Parts parts)
    {
        m_musicSlider = parts.MusicSlider;
        m_sfxSlider = parts.SfxSlider;
        m_quackSlider = parts.QuackSlider;
        m_musicMute = parts.MusicMute;
        m_sfxMute = parts.SfxMute;
        m_quackMute = parts.QuackMute;
        m_versionText = parts.VersionText;
        m_musicSliderFill = parts.MusicSliderFill;
        m_sfxSliderFill = parts.SfxSliderFill;
        m_quackSliderFill = parts.QuackSliderFill;
        m_sliderActiveColour = parts.SliderActiveColour;
        m_sliderMuteColour = parts.SliderMuteColour;
        m_darkModeToggle = parts.DarkModeToggle;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        m_audioManager = GameContext.Instance?.AudioManager;
        if (m_versionText != null)
        {
            m_versionText.text = VersionLine(Parameters.AppVersion, Parameters.BuildNumber);
        }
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
            m_musicSlider?.SetValueWithoutNotify(audio.MusicVolume);
            m_sfxSlider?.SetValueWithoutNotify(audio.SFXVolume);
            m_quackSlider?.SetValueWithoutNotify(audio.QuackVolume);
            m_musicMute?.SetToggle(audio.MusicMute);
            m_sfxMute?.SetToggle(audio.SFXMute);
            m_quackMute?.SetToggle(audio.QuackMute);
            // The toggles were set quietly, so the fills are coloured here.
            Tint(m_musicSliderFill, audio.MusicMute);
            Tint(m_sfxSliderFill, audio.SFXMute);
            Tint(m_quackSliderFill, audio.QuackMute);
        }
        if (m_darkModeToggle != null && m_darkModeToggle.IsActiveAndEnabled && SettingsManager.Exists)
        {
            m_darkModeToggle.SetToggle(SettingsManager.Instance.IsDarkMode);
        }
    }

    public void OnMusicVolumeChanged(float volume) => m_audioManager?.SetMusicVolume(volume);

    public void OnSFXVolumeChanged(float volume) => m_audioManager?.SetSFXVolume(volume);

    public void OnQuackVolumeChanged(float volume) => m_audioManager?.SetQuackVolume(volume);

    public void OnMusicMuteToggled(bool isMute)
    {
        m_audioManager?.SetMusicMute(isMute);
        Muted(m_musicMute, m_musicSliderFill, isMute);
    }

    public void OnSFXMuteToggled(bool isMute)
    {
        m_audioManager?.SetSFXMute(isMute);
        Muted(m_sfxMute, m_sfxSliderFill, isMute);
    }

    public void OnQuackMuteToggled(bool isMute)
    {
        m_audioManager?.SetQuackMute(isMute);
        Muted(m_quackMute, m_quackSliderFill, isMute);
    }

    public void ToggleDarkMode(bool isOn)
    {
        if (!SettingsManager.Exists)
        {
            return;
        }
        var settings = SettingsManager.Instance;
        settings.SetDarkMode(isOn);
        m_darkModeToggle?.SetToggle(settings.IsDarkMode);
    }

    public void OnCustomerSupport() => WebLinks.OpenSecure(Links.CustomerSupport());

    public void OnTermsOfUse() => WebLinks.OpenSecure(SettingsLinksConfig.TermsOfUse);

    public void OnPrivacyPolicy() => WebLinks.OpenSecure(ConsentManager.ManageConsentLink);

    public void OnFeaturedLinkClicked() => WebLinks.OpenSecure(SettingsLinksConfig.Current.FeaturedPage);

    public void OnLanguageClicked() => Trigger(LanguageTrigger);

    public void OnCreditsClicked() => Trigger(CreditsTrigger);

    /// <summary>Sets a slider without telling its listeners.</summary>
    public void SetSliderState(float volume, Slider? slider) => slider?.SetValueWithoutNotify(volume);

    private void Muted(MuteToggle? toggle, Engine.UI.Image? fill, bool isMute)
    {
        toggle?.ToggleImage(isMute);
        Tint(fill, isMute);
        m_audioManager?.PlayOneShot(isMute ? MuteSound : UnmuteSound, Vector3.Zero);
    }

    private void Tint(Engine.UI.Image? fill, bool isMute)
    {
        if (fill != null)
        {
            fill.Color = isMute ? m_sliderMuteColour : m_sliderActiveColour;
        }
    }

    public static void Build(Scene scene) => SettingsPopupLayout.Build();
}
