/*
 * Checks what the ViewKit helpers build once it is really laid out: clickable popup buttons,
 * titles that avoid a corner button, names that keep their reading direction, and captions that
 * fit in each language. Tests build a root with ViewKit, add boxes under it, step the host so that
 * layout and text are computed, and only then measure or click. The loaded language belongs to the
 * shared LocalisationManager, so tests that load one reset it before they start and again in a
 * finally block.
 */
using System.Numerics;
using Corvel.Localisation;
using Corvel.UI;
using Engine;
using Engine.UI;
using Game.Tests.Localisation;
using Game.Tests.Text.Layout;
using Tav;
using Xunit;

namespace Game.Tests.Views;

public sealed class ViewKitTests
{
    /// <summary>
    /// An empty component that gives ViewKit.Root a type to attach without adding behaviour of its
    /// own.
    /// </summary>
    private sealed class TestPopup : Component
    {
    }

    [Fact]
    public void AButtonOfAPopupFrameAnswersClicksAndTheBackdropKeepsPressesFromTheGame()
    {
        using var host = new HeadlessHost();
        host.World.Screen.SetSize(540, 960);
        var root = ViewKit.Root<TestPopup>("Popup", ViewKit.PopupSortingOrder);
        var panel = ViewKit.PopupFrame(root, new Vector2(0.1f, 0.3f), new Vector2(0.9f, 0.7f));
        int clicks = 0;
        var button = ViewKit.Button(ViewKit.Box(panel.SceneObject, "Ok", new Vector2(0.5f, 0.25f), new Vector2(400f, 120f)), "button.ok", ViewKit.ButtonColor, () => clicks++);
        host.StepFrames(2);

        // The canvas is laid out for 1080 wide and shown at half that: the button's centre is at
        // (0.5 × 540, 960 × (0.3 + 0.4 × 0.25)) with the origin at the bottom left.
        Assert.Equal(0.5f, root.GetComponent<Canvas>()!.ScaleFactor, 3);
        var centre = new Vector2(270f, 960f * 0.4f);
        Click(host, centre);
        Assert.Equal(1, clicks);
        // The panel starts at x = 54 and y = 288 on this screen, so at (5, 5) only the backdrop
        // can be catching the pointer.
        Assert.True(host.World.Pointer.IsOverUserInterfaceAt(new Vector2(5f, 5f)));

        button.Interactable = false;
        // The same spot worked a moment ago, so an unchanged count can only come from the button
        // being switched off.
        Click(host, centre);
        Assert.Equal(1, clicks);
    }

    public static TheoryData<string> Languages() => StringTableFileTests.Languages();

    [Theory]
    [MemberData(nameof(Languages))]
    public void TheBookBadgeKeepsItsWordOnOneLineInsideTheTagInEveryLanguage(string language)
    {
        using var host = new HeadlessHost();
        host.World.Screen.SetSize(1080, 1920);
        // Clears whatever language an earlier test loaded, so the load below starts from a fresh
        // manager.
        LocalisationManager.Reset();
        try
        {
            var root = ViewKit.Root<TestPopup>("Screen", ViewKit.ScreenSortingOrder);
            var button = ViewKit.Box(root.SceneObject, "BookButton", new Vector2(0.5f, 0.5f), new Vector2(250f, 100f));
            var badge = GrimoireBadge.Build(button);
            // Without a colony there is nothing new: the tag is shown by hand.
            badge.Enabled = false;
            badge.Badge!.SetActive(true);
            // The badge is built before the language is loaded, so its label also has to follow a
            // change of language.
            host.LoadLanguage(language);
            // Without this check a language that failed to load would be measured with another
            // language's word.
            Assert.Equal(language, LocalisationManager.Instance.CurrentLanguage);
            host.StepFrames(2);

            var label = badge.Badge.GetComponentInChildren<SmartText>()!;
            var area = label.RectTransform.Rect;
            var verts = label.cachedSmartTextGenerator.Verts;
            // With no vertices, left would stay at float.MaxValue and right at float.MinValue, and
            // the comparisons below would pass without testing anything.
            Assert.True(verts.Length > 0, $"{language}: nothing drawn");
            float left = float.MaxValue, right = float.MinValue, top = float.MinValue, bottom = float.MaxValue;
            for (int i = 0; i < verts.Length; i++)
            {
                var p = verts.Items[i].Position;
                left = MathF.Min(left, p.X);
                right = MathF.Max(right, p.X);
                top = MathF.Max(top, p.Y);
                bottom = MathF.Min(bottom, p.Y);
            }
            string text = label.text;
            // Half a unit on each side is allowed for glyph edges that slightly overhang the
            // caption's area.
            Assert.True(left >= area.X - 0.5f && right <= area.XMax + 0.5f, $"{language}: '{text}' spans {left}..{right}, the tag's caption {area.X}..{area.XMax}");
            // One line: no glyph lies wholly below another one's bottom.
            Assert.True(top - bottom <= label.fontSize * 1.6f, $"{language}: '{text}' is {top - bottom} high at size {label.fontSize}");
        }
        finally
        {
            LocalisationManager.Reset();
        }
    }

    [Theory]
    [InlineData(0.92f, 0.92f, 110f, 864f)]
    [InlineData(0.93f, 0.95f, 100f, 907f)]
    [InlineData(0.08f, 0.92f, 110f, 600f)]
    public void ATitleKeptClearOfACornerButtonStaysCentredAndOutOfTheButtonsWay(float x, float y, float size, float panelWidth)
    {
        using var host = new HeadlessHost();
        // The canvas is laid out for a width of 1080, so on this screen its scale is 1 and world
        // sizes can be compared directly with panelWidth.
        host.World.Screen.SetSize(1080, 1920);
        var root = ViewKit.Root<TestPopup>("Popup", ViewKit.PopupSortingOrder);
        var panel = ViewKit.Box(root.SceneObject, "Panel", new Vector2(0.5f, 0.5f), new Vector2(panelWidth, 700f));
        var title = ViewKit.Area(panel.SceneObject, "Title", new Vector2(0.05f, 0.82f), new Vector2(0.95f, 0.96f));
        var button = ViewKit.Box(panel.SceneObject, "Close", new Vector2(x, y), new Vector2(size, size));

        // In the first row the button's left edge is at 0.92 × 864 − 55 = 739.88, while the title
        // reaches 820.8. Giving up the same 124.12 on both sides to stay centred leaves at most
        // 615.76, still above the half of 432 required below. The third row mirrors this with the
        // button on the left.
        ViewKit.KeepClearOf(title, button);
        host.Step();

        var titleArea = WorldArea(title);
        var buttonArea = WorldArea(button);
        var panelArea = WorldArea(panel);
        // Compares the horizontal extents only: the title has to end before the button starts, or
        // start after it ends.
        Assert.True(titleArea.XMax <= buttonArea.X || buttonArea.XMax <= titleArea.X, $"title {titleArea} overlaps the button {buttonArea}");
        Assert.Equal(panelArea.X + (panelArea.Width / 2f), titleArea.X + (titleArea.Width / 2f), 2);
        Assert.True(titleArea.Width > panelWidth / 2f, $"the title kept only {titleArea.Width} of {panelWidth}");
    }

    /// <summary>
    /// Builds the rectangle from two opposite corners, bottom left (0) and top right (2), which
    /// describes the area fully only while the element is not rotated.
    /// </summary>
    private static Rect WorldArea(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return new Rect(corners[0].X, corners[0].Y, corners[2].X - corners[0].X, corners[2].Y - corners[0].Y);
    }

    [Theory]
    [InlineData("Sir <b>Q</b>", "Sir <b>Q</b>")]
    [InlineData("(Bo) 2", "(Bo) 2")]
    [InlineData("1.0.0 (1)", "1.0.0 (1)")]
    [InlineData("\u0628\u062a", "\ufe96\ufe91")]
    public void ANameOrVersionReadsInItsOwnDirectionOnARightToLeftScreen(string typed, string shown)
    {
        using var world = new SmartTextWorld();
        var label = world.Label(SmartTextParser.EscapeMarkup(typed), new CodeFont(), new Vector2(400f, 40f));
        // The label first follows the global direction, so OwnDirection has a setting to override.
        // In a right-to-left paragraph the brackets and digits of the second and third rows would
        // move.
        label.bidiSetting = SmartText.BidiSetting.UseGlobalFlag;
        ViewKit.OwnDirection(label);
        // Switched after OwnDirection, so the label must hold its own direction against a later
        // global change. The Arabic row still reads right to left, shown as joined letter shapes
        // with the second letter first.
        SmartText.SetGlobalBidiMode(BidiMode.RightToLeft);
        world.Step();

        Assert.Equal(shown, Assert.Single(Layouts.Lines(label.cachedSmartTextGenerator)));
    }

    /// <summary>The tightest buttons: their caption key, size and caption size.</summary>
    public static TheoryData<string, string, float, int> TightCaptions()
    {
        var data = new TheoryData<string, string, float, int>();
        // Widths and sizes come from the views' own constants, so resizing a button there changes
        // what is tested here.
        var buttons = new (string Key, float Width, int Size)[]
        {
            ("main.button_colony", MainScreen.ButtonSize.X, MainScreen.ButtonCaptionSize),
            ("main.button_settings", MainScreen.ButtonSize.X, MainScreen.ButtonCaptionSize),
            ("main.button_collection", MainScreen.ButtonSize.X, MainScreen.ButtonCaptionSize),
            ("main.button_free_duck", MainScreen.ButtonSize.X, MainScreen.ButtonCaptionSize),
            ("duck.info_rename", DuckInfoPopup.RenameSize.X, DuckInfoPopup.HeaderCaptionSize),
            ("duck.info_close", DuckInfoPopup.CloseSize.X, DuckInfoPopup.HeaderCaptionSize),
        };
        // Crosses each language with each button, so a failing case names both.
        foreach (var language in LocalisationManager.ValidLanguageDetails.Keys)
        {
            foreach (var (key, width, size) in buttons)
            {
                data.Add(language, key, width, size);
            }
        }
        return data;
    }

    /// <summary>The share of its size a caption may shrink to and still read easily.</summary>
    private const float ReadableShare = 0.7f;

    [Theory]
    [MemberData(nameof(TightCaptions))]
    public void EveryWordOfATightCaptionFitsItsButtonAtAReadableSize(string language, string key, float width, int size)
    {
        using var host = new HeadlessHost();
        host.World.Screen.SetSize(1080, 1920);
        LocalisationManager.Reset();
        try
        {
            host.LoadLanguage(language);
            Assert.Equal(language, LocalisationManager.Instance.CurrentLanguage);
            string caption = LocalisationManager.Instance.Translate(key);
            var root = ViewKit.Root<TestPopup>("Measure", ViewKit.PopupSortingOrder);
            // The box is 2000 wide, far more than a button, so it does not limit the measurement.
            // The size is cut to a whole number: a caption of 35 is measured at 24, not 24.5.
            var label = ViewKit.Text(ViewKit.Box(root.SceneObject, "Word", new Vector2(0.5f, 0.5f), new Vector2(2000f, 200f)), (int)(size * ReadableShare), Color.White);
            label.horizontalOverflow = HorizontalWrapMode.Overflow;
            host.Step();
            // The caption is inset on both sides, so twice the inset is lost from the button's
            // width.
            float room = width - (2 * ViewKit.CaptionInset);
            // Chinese, Japanese and Thai captions break between letters; the others only at spaces, so no word may be wider than the button.
            var words = caption.Any(c => (c >= '\u0E00' && c <= '\u0E7F') || c >= '\u3000')
                ? Array.Empty<string>()
                : caption.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // For captions that may break between letters the list is empty, and the case passes
            // without measuring a word.
            foreach (string word in words)
            {
                label.text = word;
                Assert.True(label.PreferredWidth <= room, $"{language} {key}: '{word}' is {label.PreferredWidth} wide at size {label.fontSize}, the button has {room}");
            }
        }
        finally
        {
            LocalisationManager.Reset();
        }
    }

    private static void Click(HeadlessHost host, Vector2 at) => host.PressAndRelease(at);
}
