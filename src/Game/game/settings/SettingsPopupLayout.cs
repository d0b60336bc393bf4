/*
 * Builds the settings popup's object tree in code and hands back the finished popup. The root is
 * switched off first, the popup component is added to it, and each control is then placed on the
 * panel with its handler on that component. Controls the popup must reach later are gathered in
 * one parts object, handed over just before the root is switched on. Current settings are not read
 * here: the popup fills in volumes, mutes and dark mode when it is entered.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tav;

/// <summary>
/// The settings popup's objects: a tall panel with the title, three volume rows (name, slider, mute
/// toggle), the dark-mode row, the language and credits buttons, the four outside pages, the player's
/// id and the version, and a close button. Places are fractions of the panel, laid out for 1080 × 1920.
/// </summary>
internal static class SettingsPopupLayout
{
    public static readonly Color TrackColour = new(0.85f, 0.85f, 0.82f);
    public static readonly Color HandleColour = new(0.3f, 0.3f, 0.35f);
    public static readonly Color MutedColour = new(0.55f, 0.55f, 0.58f);
    /// <summary>
    /// Used twice in a volume row: for the slider's fill and for the mute toggle's picture while
    /// sound is on. The popup tints the fill again with its own colours when it shows or changes a
    /// mute, so a change here does not carry over to that tint.
    /// </summary>
    public static readonly Color PlayingColour = new(0.3f, 0.7f, 0.35f);
    public static readonly Color DarkOnColour = new(0.2f, 0.22f, 0.35f);
    public static readonly Color DarkOffColour = new(0.95f, 0.75f, 0.25f);
    public static readonly Color LinkColour = new(0.45f, 0.6f, 0.75f);

    public static readonly Vector2 PanelMin = new(0.05f, 0.05f);
    public static readonly Vector2 PanelMax = new(0.95f, 0.95f);

    public static SettingsPopup Build()
    {
        var rootObject = ViewKit.RootObject(SettingsPopup.ViewName, ViewKit.PopupSortingOrder);
        // Off before the component is added, because the popup writes its version label on waking
        // and needs its parts by then.
        rootObject.SetActive(false);
        var popup = rootObject.AddComponent<SettingsPopup>();
        var panel = ViewKit.PopupFrame(popup, PanelMin, PanelMax).SceneObject;
        var parts = new SettingsPopup.Parts();

        ViewKit.Localised(ViewKit.Area(panel, "Title", new Vector2(0.05f, 0.92f), new Vector2(0.95f, 0.985f)), "settings.title", 64, ViewKit.TextColor);

        (parts.MusicSlider, parts.MusicSliderFill, parts.MusicMute) = VolumeRow(panel, "Music", "settings.music", 0.83f, popup.OnMusicVolumeChanged, popup.OnMusicMuteToggled);
        (parts.SfxSlider, parts.SfxSliderFill, parts.SfxMute) = VolumeRow(panel, "Sfx", "settings.sound_effects", 0.75f, popup.OnSFXVolumeChanged, popup.OnSFXMuteToggled);
        (parts.QuackSlider, parts.QuackSliderFill, parts.QuackMute) = VolumeRow(panel, "Quacks", "settings.quacks", 0.67f, popup.OnQuackVolumeChanged, popup.OnQuackMuteToggled);

        ViewKit.Localised(ViewKit.Area(panel, "DarkModeLabel", new Vector2(0.05f, 0.59f), new Vector2(0.6f, 0.65f)), "settings.dark_mode", 44, ViewKit.TextColor, TextAnchor.MiddleLeft);
        parts.DarkModeToggle = MuteToggle.Create(
            ViewKit.Area(panel, "DarkMode", new Vector2(0.68f, 0.595f), new Vector2(0.95f, 0.645f)),
            "settings.on", DarkOnColour, "settings.off", DarkOffColour, popup.ToggleDarkMode);

        // Button pairs share two columns, 0.05 to 0.48 and 0.52 to 0.95: each 0.43 wide with 0.04
        // between.
        ViewKit.Button(ViewKit.Area(panel, "Language", new Vector2(0.05f, 0.5f), new Vector2(0.48f, 0.565f)), "settings.language", ViewKit.ButtonColor, popup.OnLanguageClicked);
        ViewKit.Button(ViewKit.Area(panel, "Credits", new Vector2(0.52f, 0.5f), new Vector2(0.95f, 0.565f)), "settings.credits", ViewKit.ButtonColor, popup.OnCreditsClicked);

        ViewKit.Button(ViewKit.Area(panel, "Support", new Vector2(0.05f, 0.41f), new Vector2(0.48f, 0.47f)), "settings.support", LinkColour, popup.OnCustomerSupport, 38);
        ViewKit.Button(ViewKit.Area(panel, "Terms", new Vector2(0.52f, 0.41f), new Vector2(0.95f, 0.47f)), "settings.terms", LinkColour, popup.OnTermsOfUse, 38);
        ViewKit.Button(ViewKit.Area(panel, "Privacy", new Vector2(0.05f, 0.33f), new Vector2(0.48f, 0.39f)), "settings.privacy", LinkColour, popup.OnPrivacyPolicy, 38);
        ViewKit.Button(ViewKit.Area(panel, "Featured", new Vector2(0.52f, 0.33f), new Vector2(0.95f, 0.39f)), "settings.featured", LinkColour, popup.OnFeaturedLinkClicked, 38);

        ViewKit.Localised(ViewKit.Area(panel, "PlayerIdLabel", new Vector2(0.05f, 0.24f), new Vector2(0.5f, 0.29f)), "settings.player_id", 36, ViewKit.TextColor, TextAnchor.MiddleLeft);
        var idRect = ViewKit.Area(panel, "PlayerId", new Vector2(0.5f, 0.24f), new Vector2(0.95f, 0.29f));
        var idLabel = ViewKit.Text(idRect, 36, ViewKit.TextColor, TextAnchor.MiddleRight);
        // The label is set while the root is still off, since the display writes to it on starting
        // and does nothing without one.
        idRect.SceneObject.AddComponent<VantorIDDisplay>().Label = idLabel;

        var version = ViewKit.OwnDirection(ViewKit.Text(ViewKit.Area(panel, "Version", new Vector2(0.05f, 0.18f), new Vector2(0.95f, 0.23f)), 34, new Color(0.4f, 0.4f, 0.45f)));
        parts.VersionText = version;

        ViewKit.Button(ViewKit.Area(panel, "Close", new Vector2(0.25f, 0.04f), new Vector2(0.75f, 0.12f)), "settings.close", ViewKit.ButtonColor, popup.ClosePopup);

        // Must come before the root is switched on, which lets the popup wake.
        popup.SetParts(parts);
        rootObject.SetActive(true);
        return popup;
    }

    /// <summary>
    /// Lays one channel's row upwards from its bottom edge. Rows are 0.06 high and their bottoms
    /// 0.08 apart, leaving 0.02 clear: the row at 0.67 ends at 0.73, below the next at 0.75.
    /// </summary>
    private static (Slider, Engine.UI.Image, MuteToggle) VolumeRow(SceneObject panel, string name, string key, float bottom, Action<float> onVolume, Action<bool> onMute)
    {
        float top = bottom + 0.06f;
        ViewKit.ShrinkToFit(ViewKit.Localised(ViewKit.Area(panel, name + "Label", new Vector2(0.05f, bottom), new Vector2(0.3f, top)), key, 40, ViewKit.TextColor, TextAnchor.MiddleLeft));
        // The inset leaves a track 0.024 high: for a bottom of 0.83 it runs from 0.848 to 0.872.
        var (slider, fill) = ViewKit.Slider(ViewKit.Area(panel, name + "Slider", new Vector2(0.32f, bottom + 0.018f), new Vector2(0.7f, top - 0.018f)), TrackColour, PlayingColour, HandleColour);
        slider.OnValueChanged.AddListener(onVolume);
        // On means muted here, so the handler gets true when the player silences the channel.
        var mute = MuteToggle.Create(
            ViewKit.Area(panel, name + "Mute", new Vector2(0.74f, bottom + 0.005f), new Vector2(0.95f, top - 0.005f)),
            "settings.muted", MutedColour, "settings.sound_on", PlayingColour, onMute);
        return (slider, fill, mute);
    }
}
