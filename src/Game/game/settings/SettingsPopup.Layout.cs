using System.Numerics;
using Corvel.UI;
using Engine;
using Engine.UI;

namespace Tav;

public sealed partial class SettingsPopup
{
    public static readonly Vector2 PanelMin = new(0.05f, 0.05f);
    public static readonly Vector2 PanelMax = new(0.95f, 0.95f);

    // The gap between a row's two buttons: 4 % of the panel's width, as a share of the row's 90 %.
    private const float PairGap = 0.04f / 0.9f;

    // The three volume rows stand in one column: each 6 % of the panel's height, 2 % apart.
    private const float VolumeRowHeight = 0.06f;
    private const float VolumeGap = 0.02f;
    private static readonly Vector2 VolumesMin = new(0f, 0.67f);
    private static readonly Vector2 VolumesMax = new(1f, 0.67f + (3f * VolumeRowHeight) + (2f * VolumeGap));

    // Inside a volume row: the slider's track and the mute toggle keep this much of the panel's height clear above and below.
    private const float SliderInset = 0.018f / VolumeRowHeight;
    private const float MuteInset = 0.005f / VolumeRowHeight;

    /// <summary>One volume row: the channel's slider, the slider's fill (tinted while muted) and its mute toggle.</summary>
    public sealed record VolumeRow(Slider Slider, Engine.UI.Image Fill, MuteToggle Mute);

    /// <summary>
    /// The popup's named parts: the three volume rows, the dark-mode switch, the language and credits
    /// buttons, the four outside pages, the player's id and the version, and the close button.
    /// </summary>
    public sealed record ViewParts(
        VolumeRow Music,
        VolumeRow Sfx,
        VolumeRow Quacks,
        MuteToggle DarkMode,
        TavButton Language,
        TavButton Credits,
        TavButton Support,
        TavButton Terms,
        TavButton Privacy,
        TavButton Featured,
        SmartText PlayerId,
        SmartText Version,
        TavButton Close);

    public static void Register() => Scenes.Register(SceneName, Build);

    public static void Build(Scene scene) => Build();

    /// <summary>
    /// The popup's objects: a tall panel with the title, three volume rows (name, slider, mute toggle),
    /// the dark-mode row, the language and credits buttons, the four outside pages, the player's id and
    /// the version, and a close button. Its parts are set before it wakes.
    /// </summary>
    public static SettingsPopup Build()
    {
        var rootObject = ViewKit.RootObject(ViewName, ViewKit.PopupSortingOrder);
        rootObject.SetActive(false);
        var popup = rootObject.AddComponent<SettingsPopup>();
        popup.Parts = Lay(popup);
        rootObject.SetActive(true);
        return popup;
    }

    private static ViewParts Lay(SettingsPopup popup)
    {
        var panel = ViewKit.PopupFrame(popup, PanelMin, PanelMax).SceneObject;

        ViewKit.Localised(ViewKit.Area(panel, "Title", new Vector2(0.05f, 0.92f), new Vector2(0.95f, 0.985f)), "settings.title", 64, Palette.Text);

        var volumes = ViewRows.Column(panel, "Volumes", VolumesMin, VolumesMax, VolumeGap / (VolumesMax.Y - VolumesMin.Y), "Music", "Sfx", "Quacks");
        var music = Volume(volumes[0], "Music", "settings.music", popup.OnMusicVolumeChanged, popup.OnMusicMuteToggled);
        var sfx = Volume(volumes[1], "Sfx", "settings.sound_effects", popup.OnSFXVolumeChanged, popup.OnSFXMuteToggled);
        var quacks = Volume(volumes[2], "Quacks", "settings.quacks", popup.OnQuackVolumeChanged, popup.OnQuackMuteToggled);

        ViewKit.Localised(ViewKit.Area(panel, "DarkModeLabel", new Vector2(0.05f, 0.59f), new Vector2(0.6f, 0.65f)), "settings.dark_mode", 44, Palette.Text, TextAnchor.MiddleLeft);
        var darkMode = MuteToggle.Create(
            ViewKit.Area(panel, "DarkMode", new Vector2(0.68f, 0.595f), new Vector2(0.95f, 0.645f)),
            "settings.on", Palette.DarkModeOn, "settings.off", Palette.DarkModeOff, popup.ToggleDarkMode);

        var pair = ViewRows.Row(panel, "Menus", new Vector2(0.05f, 0.5f), new Vector2(0.95f, 0.565f), PairGap, "Language", "Credits");
        var language = ViewKit.Button(pair[0], "settings.language", Palette.Button, popup.OnLanguageClicked);
        var credits = ViewKit.Button(pair[1], "settings.credits", Palette.Button, popup.OnCreditsClicked);

        pair = ViewRows.Row(panel, "Pages", new Vector2(0.05f, 0.41f), new Vector2(0.95f, 0.47f), PairGap, "Support", "Terms");
        var support = ViewKit.Button(pair[0], "settings.support", Palette.PageLink, popup.OnCustomerSupport, 38);
        var terms = ViewKit.Button(pair[1], "settings.terms", Palette.PageLink, popup.OnTermsOfUse, 38);
        pair = ViewRows.Row(panel, "MorePages", new Vector2(0.05f, 0.33f), new Vector2(0.95f, 0.39f), PairGap, "Privacy", "Featured");
        var privacy = ViewKit.Button(pair[0], "settings.privacy", Palette.PageLink, popup.OnPrivacyPolicy, 38);
        var featured = ViewKit.Button(pair[1], "settings.featured", Palette.PageLink, popup.OnFeaturedLinkClicked, 38);
        CaptionRow.Share(panel, language, credits);
        // The four page links stand as one block of two rows.
        CaptionRow.Share(panel, support, terms, privacy, featured);

        ViewKit.Localised(ViewKit.Area(panel, "PlayerIdLabel", new Vector2(0.05f, 0.24f), new Vector2(0.5f, 0.29f)), "settings.player_id", 36, Palette.Text, TextAnchor.MiddleLeft);
        var idRect = ViewKit.Area(panel, "PlayerId", new Vector2(0.5f, 0.24f), new Vector2(0.95f, 0.29f));
        var playerId = ViewKit.Text(idRect, 36, Palette.Text, TextAnchor.MiddleRight);
        idRect.SceneObject.AddComponent<VantorIDDisplay>().Label = playerId;

        var version = ViewKit.OwnDirection(ViewKit.Text(ViewKit.Area(panel, "Version", new Vector2(0.05f, 0.18f), new Vector2(0.95f, 0.23f)), 34, Palette.QuietText));

        var close = ViewKit.Button(ViewKit.Area(panel, "Close", new Vector2(0.25f, 0.04f), new Vector2(0.75f, 0.12f)), "settings.close", Palette.Button, popup.ClosePopup);

        return new ViewParts(music, sfx, quacks, darkMode, language, credits, support, terms, privacy, featured, playerId, version, close);
    }

    /// <summary>One channel's row in <paramref name="row"/>, as wide as the panel: its name, the slider and the mute toggle.</summary>
    private static VolumeRow Volume(RectTransform row, string name, string key, Action<float> onVolume, Action<bool> onMute)
    {
        var cell = row.SceneObject;
        ViewKit.ShrinkToFit(ViewKit.Localised(ViewKit.Area(cell, name + "Label", new Vector2(0.05f, 0f), new Vector2(0.3f, 1f)), key, 40, Palette.Text, TextAnchor.MiddleLeft));
        var (slider, fill) = ViewKit.Slider(ViewKit.Area(cell, name + "Slider", new Vector2(0.32f, SliderInset), new Vector2(0.7f, 1f - SliderInset)), Palette.Track, Palette.On, Palette.Handle);
        slider.OnValueChanged.AddListener(onVolume);
        var mute = MuteToggle.Create(
            ViewKit.Area(cell, name + "Mute", new Vector2(0.74f, MuteInset), new Vector2(0.95f, 1f - MuteInset)),
            "settings.muted", Palette.Muted, "settings.sound_on", Palette.On, onMute);
        return new VolumeRow(slider, fill, mute);
    }
}
