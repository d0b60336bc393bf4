using Engine;

namespace Tav;

/// <summary>
/// Every colour the game's screens and popups are drawn in, by what it is for: a layout names a colour
/// from here rather than declaring its own, so one shade is one entry and a change reaches every view.
/// The colours of frames, rows and words that would glare or vanish in dark mode are paired with their
/// dark-mode shade (<see cref="TryDarkFrame"/>, <see cref="TryDarkText"/>); buttons and pictures keep their colours in both modes.
/// </summary>
public static class Palette
{
    // The frame of every popup and its words.
    public static readonly Color Panel = new(0.98f, 0.96f, 0.9f);
    public static readonly Color Backdrop = new(0f, 0f, 0f, 0.55f);
    public static readonly Color LightBackdrop = new(0f, 0f, 0f, 0.3f);
    public static readonly Color Text = new(0.16f, 0.16f, 0.2f);
    public static readonly Color QuietText = new(0.4f, 0.4f, 0.45f);
    public static readonly Color HintText = new(0.45f, 0.45f, 0.5f);
    public static readonly Color LightText = new(0.97f, 0.97f, 0.95f);
    public static readonly Color WarningText = new(0.6f, 0.25f, 0.2f);

    /// <summary>Fully clear: an area that takes presses without being seen.</summary>
    public static readonly Color Clear = new(1f, 1f, 1f, 0f);

    /// <summary>Fully clear black: a cover that only blocks presses.</summary>
    public static readonly Color ClearBlack = new(0f, 0f, 0f, 0f);

    // Buttons.
    public static readonly Color Button = new(0.25f, 0.55f, 0.85f);
    public static readonly Color SecondaryButton = new(0.55f, 0.58f, 0.62f);
    public static readonly Color DeclineButton = new(0.55f, 0.57f, 0.6f);
    public static readonly Color QuietButton = new(0.6f, 0.6f, 0.62f);
    public static readonly Color Disabled = new(0.5f, 0.5f, 0.5f, 1f);
    public static readonly Color Danger = new(0.8f, 0.3f, 0.25f);
    public static readonly Color Refuse = new(0.8f, 0.4f, 0.35f);
    public static readonly Color Sacrifice = new(0.9176471f, 0.4117647f, 0.4117647f);
    public static readonly Color Link = new(0.2f, 0.45f, 0.75f);
    public static readonly Color PageLink = new(0.45f, 0.6f, 0.75f);
    public static readonly Color Offer = new(0.95f, 0.65f, 0.2f);
    public static readonly Color FreeOffer = new(1f, 0.8235294f, 0.4509804f, 1f);
    public static readonly Color FreeDuck = new(0.24f, 0.6f, 0.32f);
    public static readonly Color Clone = new(0.3f, 0.7f, 0.45f);
    public static readonly Color Upgrade = new(0.62f, 0.36f, 0.85f);

    // Switches, sliders and tick boxes.
    public static readonly Color On = new(0.3f, 0.7f, 0.35f);
    public static readonly Color Muted = new(0.55f, 0.55f, 0.58f);
    public static readonly Color SliderMuted = new(0.62f, 0.62f, 0.62f);
    public static readonly Color Track = new(0.85f, 0.85f, 0.82f);
    public static readonly Color Handle = new(0.3f, 0.3f, 0.35f);
    public static readonly Color DarkModeOn = new(0.2f, 0.22f, 0.35f);
    public static readonly Color DarkModeOff = new(0.95f, 0.75f, 0.25f);
    public static readonly Color TickBox = new(0.86f, 0.84f, 0.8f);
    public static readonly Color Tick = new(0.85f, 0.3f, 0.3f);
    public static readonly Color Favourite = new(0.95f, 0.45f, 0.55f);
    public static readonly Color FavouriteSparkle = new(1f, 0.85f, 0.9f, 0.9f);

    // Lists and their rows.
    public static readonly Color Row = new(1f, 0.99f, 0.95f);
    public static readonly Color ListBackground = new(0.9f, 0.88f, 0.82f);
    public static readonly Color Details = new(0.93f, 0.9f, 0.82f);
    public static readonly Color LanguageRow = new(0.9f, 0.92f, 0.96f);
    public static readonly Color LanguageBox = new(0.75f, 0.77f, 0.8f);
    public static readonly Color CurrentLanguage = new(0.2f, 0.45f, 0.25f);
    public static readonly Color Card = new(0.99f, 0.97f, 0.92f);
    public static readonly Color CountBox = new(0.13f, 0.18f, 0.25f, 0.72f);
    public static readonly Color TraitPlate = new(1f, 1f, 1f, 0.85f);
    public static readonly Color Mutation = new(1f, 0.78f, 0.2f);
    public static readonly Color MissingPicture = new(0.35f, 0.35f, 0.4f, 0.55f);

    // The egg popup's bars.
    public static readonly Color Bar = new(0.3f, 0.3f, 0.35f);
    public static readonly Color SkipFill = new(0.55f, 0.82f, 0.95f);
    public static readonly Color ProgressFill = new(0.35f, 0.72f, 0.35f);

    // The reveal screen and its family tree.
    public static readonly Color Night = new(0.16f, 0.22f, 0.32f);
    public static readonly Color Spotlight = new(0.98f, 0.88f, 0.55f);
    public static readonly Color Tree = new(0.2f, 0.27f, 0.38f);

    // The sharing screen.
    public static readonly Color Sky = new(0.55f, 0.8f, 0.93f);
    public static readonly Color PostcardFrame = new(0.95f, 0.6f, 0.2f);
    public static readonly Color Postcard = new(0.96f, 0.93f, 0.82f);
    public static readonly Color SpotlightCard = new(0.16f, 0.2f, 0.32f);
    public static readonly Color Spot = new(1f, 0.93f, 0.6f);
    public static readonly Color Stamp = new(0.2f, 0.45f, 0.25f);

    // The collection books and achievements.
    public static readonly Color Page = new(0.93f, 0.89f, 0.78f);
    public static readonly Color Tab = new(0.55f, 0.38f, 0.25f);
    public static readonly Color Marker = new(0.98f, 0.8f, 0.3f);
    public static readonly Color Complete = new(0.3f, 0.65f, 0.35f);
    public static readonly Color InProgress = new(0.6f, 0.55f, 0.48f);
    public static readonly Color Badge = new(0.9f, 0.25f, 0.2f);
    public static readonly Color AchievementRow = new(0.99f, 0.97f, 0.92f);
    public static readonly Color Reached = new(0.93f, 0.7f, 0.2f);
    public static readonly Color Unreached = new(0.62f, 0.6f, 0.58f);
    public static readonly Color MedalStar = new(1f, 0.97f, 0.85f);
    public static readonly Color Obtained = new(1f, 1f, 1f, 1f);
    public static readonly Color Silhouette = new(0f, 0f, 0f, 0.6f);

    /// <summary>The heading of each rarity's section in the parts lists, by rarity from the most common.</summary>
    public static readonly Color[] RarityHeadings =
    {
        new(0.55f, 0.6f, 0.55f), new(0.3f, 0.55f, 0.85f), new(0.6f, 0.35f, 0.8f),
        new(0.9f, 0.6f, 0.15f), new(0.85f, 0.3f, 0.5f), new(0.3f, 0.2f, 0.3f),
    };

    // Covers shown while the game starts.
    public static readonly Color LoadingCover = new(0.12f, 0.2f, 0.14f);
    // Not the panel's value: it stays light on the dark cover in both modes.
    public static readonly Color Spinner = new(0.98f, 0.96f, 0.92f);
    public static readonly Color TutorialBlocker = new(0f, 0f, 0f, 0.35f);

    // Dark-mode shades: frames in greys around the dark grey of the colour swapper's default, lists a
    // step darker and rows a step lighter so they still stand apart, words light enough to read on them.
    private const float DarkGrey = 74f / 255f;
    public static readonly Color DarkPanel = new(DarkGrey, DarkGrey, DarkGrey);
    public static readonly Color DarkRow = new(0.37f, 0.37f, 0.39f);
    public static readonly Color DarkListBackground = new(0.2f, 0.2f, 0.22f);
    public static readonly Color DarkDetails = new(0.24f, 0.24f, 0.26f);
    public static readonly Color DarkPage = new(0.22f, 0.21f, 0.2f);
    public static readonly Color DarkLanguageRow = new(0.33f, 0.35f, 0.4f);
    public static readonly Color NightSky = new(0.12f, 0.2f, 0.28f);
    public static readonly Color DarkText = new(0.93f, 0.93f, 0.95f);
    public static readonly Color DarkQuietText = new(0.75f, 0.75f, 0.79f);
    public static readonly Color DarkHintText = new(0.72f, 0.72f, 0.77f);
    public static readonly Color DarkWarningText = new(1f, 0.7f, 0.65f);
    public static readonly Color DarkCurrentLanguage = new(0.55f, 0.88f, 0.6f);

    // Frames (panels, rows, list backgrounds) and words are told apart: a frame never takes a text's
    // shade because the two share a value (the share screen's stamp and the current language's name).
    private static readonly (Color Normal, Color Dark)[] s_darkFrames =
    {
        (Panel, DarkPanel),
        (Row, DarkRow),
        (Card, DarkRow),
        (AchievementRow, DarkRow),
        (ListBackground, DarkListBackground),
        (Details, DarkDetails),
        (Page, DarkPage),
        (LanguageRow, DarkLanguageRow),
        (Sky, NightSky),
    };

    private static readonly (Color Normal, Color Dark)[] s_darkTexts =
    {
        (Text, DarkText),
        (QuietText, DarkQuietText),
        (HintText, DarkHintText),
        (WarningText, DarkWarningText),
        (CurrentLanguage, DarkCurrentLanguage),
    };

    /// <summary>The dark-mode shade of the frame colour <paramref name="normal"/>, when it is one that changes in dark mode.</summary>
    public static bool TryDarkFrame(Color normal, out Color dark) => Find(s_darkFrames, normal, out dark);

    /// <summary>The dark-mode shade of the text colour <paramref name="normal"/>, when it is one that changes in dark mode.</summary>
    public static bool TryDarkText(Color normal, out Color dark) => Find(s_darkTexts, normal, out dark);

    private static bool Find((Color Normal, Color Dark)[] pairs, Color normal, out Color dark)
    {
        foreach (var (from, to) in pairs)
        {
            if (from == normal)
            {
                dark = to;
                return true;
            }
        }
        dark = normal;
        return false;
    }
}
