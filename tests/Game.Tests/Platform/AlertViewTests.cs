/*
 * Checks the alert dialogs from the AlertView call down to the drawn panel. An AlertView takes its
 * platform layer from PlatformLayers and gives it the name of a listener object. On the desktop,
 * DesktopAlertViews holds the open dialogs and AlertViewOverlay draws the top one as
 * AlertViewLayout places it. A press travels back as a native message to the listener, so
 * ButtonPressed is raised only when the host steps the next frame. Each test needs its own
 * PlatformTestHost, created before any view.
 */
using System.Numerics;
using Corvel.Core;
using Corvel.Core.Platform;
using Engine;

namespace Game.Tests.Platform;

public class AlertViewTests
{
    private sealed class RecordingAlertPlatform : IAlertViewPlatform
    {
        public readonly List<string> Calls = new();

        public void Initialise(string messageReceiver) => Calls.Add("Initialise " + messageReceiver);

        /// <summary>
        /// Absent buttons are written as "none", so a null shows up differently from an empty
        /// caption.
        /// </summary>
        public void Show(string title, string message, string? button0, string? button1, string? button2, bool displayAlways)
            => Calls.Add($"Show {title}|{message}|{button0 ?? "none"}|{button1 ?? "none"}|{button2 ?? "none"}|{displayAlways}");

        /// <summary>
        /// Fixed at true, so a view that reports true must have asked its layer.
        /// </summary>
        public bool IsVisible() => true;

        public void Hide() => Calls.Add("Hide");
    }

    [Fact]
    public void EachViewGetsANumberedListenerUnderItsParentAndTheLayerIsToldItsName()
    {
        using var t = new PlatformTestHost();
        var layer = new RecordingAlertPlatform();
        // Set before the views are created, because the constructor already takes and initialises
        // its layer.
        PlatformLayers.CreateAlertView = () => layer;
        var parent = new SceneObject("Popups");

        new AlertView(parent);
        new AlertView(parent);
        // Numbers count up from 1 with each view in the test's host, so every dialog has its own
        // address for answers.
        var third = new AlertView(parent);

        Assert.Equal("AlertViewListener_3", third.ListenerObject.Name);
        Assert.Same(parent, third.ListenerObject.Parent);
        Assert.Equal(new[] { "Initialise AlertViewListener_1", "Initialise AlertViewListener_2", "Initialise AlertViewListener_3" }, layer.Calls);
    }

    [Fact]
    public void ShowFormsPassAbsentButtonsAsNoneAndOnlyShowAlwaysDisplaysAlways()
    {
        using var t = new PlatformTestHost();
        var layer = new RecordingAlertPlatform();
        PlatformLayers.CreateAlertView = () => layer;
        var view = new AlertView(null);
        // Removes the constructor's Initialise call, leaving only the calls under test.
        layer.Calls.Clear();

        view.Show("T", "M", "a");
        view.Show("T", "M", "a", "b");
        view.Show("T", "M", "a", "b", "c");
        view.ShowAlways("T", "M", "a");
        view.Hide();

        Assert.Equal(
            new[] { "Show T|M|a|none|none|False", "Show T|M|a|b|none|False", "Show T|M|a|b|c|False", "Show T|M|a|none|none|True", "Hide" },
            layer.Calls);
        Assert.True(view.IsVisible());
    }

    /// <summary>
    /// Codes 0 to 2 are the three button positions. Spaces around the number are accepted.
    /// </summary>
    [Theory]
    [InlineData("0", 0)]
    [InlineData("1", 1)]
    [InlineData("2", 2)]
    [InlineData(" 2 ", 2)]
    public void ResponseCodesZeroToTwoRaiseButtonPressedOnce(string text, int expected)
    {
        using var t = new PlatformTestHost();
        var view = new AlertView(null);
        var pressed = new List<int>();
        view.ButtonPressed += pressed.Add;

        // Posting only queues the message; the listener receives it during the following step.
        t.World.NativeMessages.Post(view.ListenerObject.Name, "OnAlertResponse", text);
        t.Host.Step();

        Assert.Equal(new[] { expected }, pressed);
        Assert.Equal(1, t.Count("[AlertView]"));
    }

    /// <summary>
    /// Two kinds of bad answer: whole numbers outside 0 to 2 are "unrecognised", and text that
    /// gives no int is "malformed". 99999999999 falls in the second group because it exceeds the
    /// int limit of 2,147,483,647.
    /// </summary>
    [Theory]
    [InlineData("3", "Unrecognised AlertView Response Code: 3")]
    [InlineData("-1", "Unrecognised AlertView Response Code: -1")]
    [InlineData("two", "Malformed AlertView response 'two' dropped.")]
    [InlineData("", "Malformed AlertView response '' dropped.")]
    [InlineData("99999999999", "Malformed AlertView response '99999999999' dropped.")]
    public void OtherAnswersAreLoggedAndDropped(string text, string logged)
    {
        using var t = new PlatformTestHost();
        var view = new AlertView(null);
        int pressed = 0;
        view.ButtonPressed += _ => pressed++;

        t.World.NativeMessages.Post(view.ListenerObject.Name, "OnAlertResponse", text);
        t.Host.Step();

        Assert.Equal(0, pressed);
        Assert.Equal(1, t.Count(logged));
        // The bad text must be handled by the listener itself and not surface as a logged
        // exception.
        Assert.DoesNotContain(t.Lines(LogSeverity.Error), l => l.Contains("Exception"));
    }

    [Fact]
    public void DesktopModalShowsTheDialogAndAPressAnswersOnTheNextFrame()
    {
        using var t = new PlatformTestHost();
        var view = new AlertView(null);
        var pressed = new List<int>();
        view.ButtonPressed += pressed.Add;

        view.Show("Update", "A new version is out.", "Later", "Update");

        Assert.True(view.IsVisible());
        var modal = DesktopAlertViews.Top!;
        // The receiver is the listener's name, which is how the answer finds its way back to this
        // view.
        Assert.Equal(("Update", "A new version is out.", "AlertViewListener_1"), (modal.Title, modal.Message, modal.Receiver));
        Assert.Equal(new[] { "Later", "Update", null }, modal.Buttons);
        // Pressing a button that is not there returns false and leaves the dialog open for the
        // valid press that follows.
        Assert.False(DesktopAlertViews.Press(2)); // no third button
        Assert.True(DesktopAlertViews.Press(1));
        // The dialog closes at once, but the event waits for the queued message, so nothing has
        // been pressed yet.
        Assert.False(view.IsVisible());
        Assert.Empty(pressed);

        t.Host.Step();
        Assert.Equal(new[] { 1 }, pressed);
    }

    [Fact]
    public void ShownAlwaysStaysUpAfterAPressAndHideCloses()
    {
        using var t = new PlatformTestHost();
        var view = new AlertView(null);
        int pressed = 0;
        view.ButtonPressed += _ => pressed++;

        view.ShowAlways("Upgrade", "Please upgrade.", "Store");
        // The press is answered as usual, but a dialog shown with ShowAlways stays until Hide is
        // called.
        DesktopAlertViews.Press(0);
        t.Host.Step();

        Assert.Equal(1, pressed);
        Assert.True(view.IsVisible());
        view.Hide();
        Assert.False(view.IsVisible());
        Assert.Null(DesktopAlertViews.Top);
    }

    [Fact]
    public void AClickOnADrawnButtonAnswersAndTheOverlayDrawsThePanel()
    {
        using var t = new PlatformTestHost();
        var backend = new RecordingBackend();
        t.World.DrawBackend = backend;
        var view = new AlertView(null);
        var pressed = new List<int>();
        view.ButtonPressed += pressed.Add;
        view.Show("Quit?", "Your ducks will wait for you.", "Stay", "Quit");
        // The overlay builds its canvas and labels during a frame, so they can only be searched
        // after this step.
        t.Host.Step();

        var labels = new List<Engine.UI.Label>();
        AlertViewOverlay.Instance.Canvas!.SceneObject.GetComponentsInChildren(labels);
        var texts = labels.Select(l => l.Text).ToList();
        Assert.Contains("Quit?", texts);
        Assert.Contains("Stay", texts);
        Assert.Contains("Quit", texts);
        // Vertices show that each label has really produced something to draw, not just stored its
        // text.
        Assert.All(labels, l => Assert.True(l.WorkerMesh.VertexCount > 0, l.Text));
        // Computed from the same screen size and dialog as the overlay uses, so the button
        // rectangles match what is on screen.
        var layout = AlertViewLayout.Compute(Screen.Width, Screen.Height, DesktopAlertViews.Top!);
        Assert.Equal(2, layout.ButtonCount);
        var quit = layout.ButtonRect(1);
        var centre = new Vector2(quit.X + (quit.Width / 2), quit.Y + (quit.Height / 2));

        Click(t, new Vector2(5, 5)); // outside every button
        Assert.NotNull(DesktopAlertViews.Top);
        Assert.True(t.World.Pointer.IsOverUserInterfaceAt(new Vector2(5, 5))); // the backdrop keeps presses from the game
        Click(t, centre);
        // The click itself leaves the answer as a posted message; this frame makes sure it has
        // been delivered.
        t.Host.Step();

        Assert.Equal(new[] { 1 }, pressed);
        Assert.Null(DesktopAlertViews.Top);
        // Once the overlay has had a frame without a dialog, the backdrop is gone and presses
        // reach the game again.
        t.Host.Step();
        Assert.False(t.World.Pointer.IsOverUserInterfaceAt(new Vector2(5, 5)));
        t.World.DrawBackend = null;
    }

    /// <summary>
    /// The scale is the smaller of width / 540 and height / 960, never below 1. The tall 1080 ×
    /// 2400 screen gives min(2, 2.5) = 2, so the width decides there, while the height decides at
    /// 1920 × 1080.
    /// </summary>
    public static TheoryData<int, int, float> WindowScales => new()
    {
        // screen → the dialog canvas's scale factor
        { 270, 480, 1f },
        { 540, 960, 1f },
        { 1080, 1920, 2f },
        { 1920, 1080, 1.125f },
        { 1080, 2400, 2f },
    };

    [Theory]
    [MemberData(nameof(WindowScales))]
    public void TheDialogKeepsItsPixelLayoutUpToTheDefaultWindowAndGrowsWithLargerOnes(int width, int height, float scale)
    {
        using var t = new PlatformTestHost();
        t.World.Screen.SetSize(width, height);
        var view = new AlertView(null);
        var pressed = new List<int>();
        view.ButtonPressed += pressed.Add;
        view.Show("Quit?", "Your ducks will wait for you.", "Stay", "Quit");
        t.Host.Step();

        var canvas = AlertViewOverlay.Instance.Canvas!;
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        // The layout works in canvas units, so the screen size is divided by the scale first: 1080
        // × 1920 at scale 2 is laid out as 540 × 960.
        var layout = AlertViewLayout.Compute(width / scale, height / scale, DesktopAlertViews.Top!);
        var images = new List<Engine.UI.Image>();
        canvas.SceneObject.GetComponentsInChildren(images);
        var panel = images.Single(i => i.SceneObject.Name == "Panel");
        Assert.Equal((layout.Panel.Width, layout.Panel.Height), (panel.RectTransform.Rect.Width, panel.RectTransform.Rect.Height));
        // Panel edges are turned back into pixels before they are compared with the screen.
        Assert.True(layout.Panel.X >= 0 && layout.Panel.XMax * scale <= width && layout.Panel.Y >= 0 && layout.Panel.YMax * scale <= height);

        // A press lands where the button is seen: its centre in screen pixels.
        var quit = layout.ButtonRect(1);
        Click(t, new Vector2(quit.X + (quit.Width / 2), quit.Y + (quit.Height / 2)) * scale);
        t.Host.Step();
        Assert.Equal(new[] { 1 }, pressed);
    }

    [Fact]
    public void LayoutWrapsLongMessagesInsideThePanelAndSkipsAbsentButtons()
    {
        using var t = new PlatformTestHost();
        var view = new AlertView(null);
        // Forty words of eight letters and 39 spaces make 359 characters, far too many for one
        // line.
        view.Show("Title", string.Join(' ', Enumerable.Repeat("duckling", 40)), "Only");
        var layout = AlertViewLayout.Compute(540, 960, DesktopAlertViews.Top!);

        Assert.True(layout.MessageLines.Count > 3);
        Assert.All(layout.MessageLines, line => Assert.True(AlertViewLayout.EstimateWidth(line, AlertViewLayout.MessageSize) <= layout.Panel.Width));
        Assert.Equal(1, layout.ButtonCount);
        // Slots count the buttons actually drawn, and ButtonIndex maps a slot back to the button's
        // position in the call.
        Assert.Equal(0, layout.ButtonIndex(0));
        Assert.True(layout.Panel.X >= 0 && layout.Panel.XMax <= 540 && layout.Panel.Y >= 0 && layout.Panel.YMax <= 960);
    }

    /// <summary>
    /// Text that breaks at spaces loses the space at the break, so its lines are joined with one
    /// again. Japanese, Chinese and Thai lines break between letters and are joined with nothing.
    /// </summary>
    public static TheoryData<string, string> Messages => new()
    {
        // a message, and what the lines hold between them once joined (spaces between words are where they break)
        { "The page could not be opened on this computer, so nothing else happened at all this time.", " " },
        { "このコンピューターではページを開けませんでした。もう一度お試しください。", "" },
        { "无法在这台电脑上打开该页面。无法在这台电脑上打开该页面。", "" },
        { "이 컴퓨터에서 페이지를 열 수 없어요. 이 컴퓨터에서 페이지를 열 수 없어요.", " " },
        { "ไม่สามารถเปิดหน้าเว็บบนคอมพิวเตอร์เครื่องนี้ได้ไม่สามารถเปิดหน้าเว็บบนคอมพิวเตอร์เครื่องนี้ได้", "" },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void EveryScriptsMessageWrapsInsideThePanelWithoutLosingOrSplittingALetter(string message, string joiner)
    {
        using var t = new PlatformTestHost();
        new AlertView(null).Show("Title", message, "OK");
        var layout = AlertViewLayout.Compute(540, 960, DesktopAlertViews.Top!);

        Assert.True(layout.MessageLines.Count > 1);
        // The title's distance from the panel's left edge is the padding; taking it off both sides
        // leaves the width open to text.
        float inner = layout.Panel.Width - (2 * (layout.TitlePosition.X - layout.Panel.X));
        Assert.All(layout.MessageLines, line => Assert.True(AlertViewLayout.EstimateWidth(line, AlertViewLayout.MessageSize) <= inner, line));
        // Joining the lines must give back the exact message, so a lost, doubled or reordered
        // letter fails here.
        Assert.Equal(message, string.Join(joiner, layout.MessageLines));
        // No line starts with a mark of the letter before it, or with closing punctuation.
        Assert.All(layout.MessageLines, line =>
            Assert.False(char.GetUnicodeCategory(line[0]) == System.Globalization.UnicodeCategory.NonSpacingMark || "。、".Contains(line[0]), line));
    }

    [Fact]
    public void AnArabicDialogIsDrawnShapedInReadingOrderFromTheRightAndItsTitleFitsASmallScreen()
    {
        using var t = new PlatformTestHost();
        new AlertView(null).Show("لم يتم فتح الصفحة", "تعذر فتح الصفحة على هذا الحاسوب.", "موافق");
        t.Host.Step();

        var labels = new List<Engine.UI.Label>();
        AlertViewOverlay.Instance.Canvas!.SceneObject.GetComponentsInChildren(labels);
        var title = labels.Single(l => l.SceneObject.Name == "Title");
        // The label holds the shaped text in drawing order, not the source string, so the expected
        // text is converted in the same way.
        Assert.Equal(DisplayLineOf("لم يتم فتح الصفحة"), title.Text);
        Assert.Equal(Engine.UI.TextAnchor.UpperRight, title.Alignment);
        // Each line of the message has a label of its own, numbered from 0. The title is a single
        // label with line breaks inside it.
        var message = labels.Single(l => l.SceneObject.Name == "Message 0");
        Assert.Equal(DisplayLineOf("تعذر فتح الصفحة على هذا الحاسوب."), message.Text);
        Assert.Equal(Engine.UI.TextAnchor.UpperRight, message.Alignment);
        Assert.Contains(labels, l => l.Text == DisplayLineOf("موافق"));

        // A long title on a narrow screen goes on over more lines instead of running out of the panel.
        new AlertView(null).Show("The page was not opened", "Message", "OK");
        t.World.Screen.SetSize(270, 480);
        t.Host.Step();
        // Searched in the list gathered before the second dialog, so this is the same label used
        // again. It must have gone back to left alignment after the Arabic title.
        title = labels.Single(l => l.SceneObject.Name == "Title");
        var layout = AlertViewLayout.Compute(270, 480, DesktopAlertViews.Top!);
        float inner = layout.Panel.Width - (2 * (layout.TitlePosition.X - layout.Panel.X));
        Assert.All(title.Text.Split('\n'), line => Assert.True(AlertViewLayout.EstimateWidth(line, title.FontSize) <= inner, line));
        Assert.Equal(Engine.UI.TextAnchor.UpperLeft, title.Alignment);
    }

    /// <summary>
    /// Drops the flag DisplayLine.Of also returns, as these tests check the alignment separately.
    /// </summary>
    private static string DisplayLineOf(string line) => Corvel.UI.DisplayLine.Of(line, out _);

    /// <summary>
    /// "Update required" fits one line in the default window; at 270 pixels the panel is too narrow
    /// and it breaks at the space.
    /// </summary>
    [Theory]
    // window → the title's lines
    [InlineData(540, 960, new[] { "Update required" })]
    [InlineData(270, 480, new[] { "Update", "required" })]
    public void ALongTitleGoesOnOverMoreLinesInANarrowPanelAndTheMessageStartsBelowIt(int width, int height, string[] expected)
    {
        using var t = new PlatformTestHost();
        t.World.Screen.SetSize(width, height);
        var view = new AlertView(null);
        view.Show("Update required", "Please update.", "Update");
        t.Host.Step();
        // Both windows have a canvas scale of 1, so the screen size can be passed in unchanged.
        var layout = AlertViewLayout.Compute(width, height, DesktopAlertViews.Top!);

        Assert.Equal(expected, layout.TitleLines);
        Assert.All(layout.TitleLines, line => Assert.True(AlertViewLayout.EstimateWidth(line, AlertViewLayout.TitleSize) <= layout.Panel.Width - 40f, line));
        // Y grows upwards and the title position is the top of its first line, so the bottom is
        // that minus the text size and one line height for each further line. The message must
        // start lower than that.
        float titleBottom = layout.TitlePosition.Y - AlertViewLayout.TitleSize - ((expected.Length - 1) * AlertViewLayout.TitleLineHeight);
        Assert.True(layout.MessageTop < titleBottom);
        Assert.True(layout.Panel.Y >= 0 && layout.Panel.YMax <= height);
        var labels = new List<Engine.UI.Label>();
        AlertViewOverlay.Instance.Canvas!.SceneObject.GetComponentsInChildren(labels);
        Assert.Equal(string.Join('\n', expected), labels.Single(l => l.SceneObject.Name == "Title").Text);
    }

    /// <summary>
    /// Three buttons share the panel's width, so the captions shrink from 22 to 15 in the small
    /// window.
    /// </summary>
    [Theory]
    // window → the three buttons' caption size
    [InlineData(540, 960, 22)]
    [InlineData(270, 480, 15)]
    public void ButtonCaptionsKeepInsideTheirButtons(int width, int height, int size)
    {
        using var t = new PlatformTestHost();
        t.World.Screen.SetSize(width, height);
        var view = new AlertView(null);
        view.Show("An egg is warm", "What should the colony do?", "Hatch", "Feed", "Later");
        t.Host.Step();
        var layout = AlertViewLayout.Compute(width, height, DesktopAlertViews.Top!);
        var labels = new List<Engine.UI.Label>();
        AlertViewOverlay.Instance.Canvas!.SceneObject.GetComponentsInChildren(labels);
        for (int slot = 0; slot < layout.ButtonCount; slot++)
        {
            // Every button has a child named "Caption", so the parent's name is needed to tell
            // them apart.
            var caption = labels.Single(l => l.SceneObject.Name == "Caption" && l.SceneObject.Parent!.Name == "Button " + slot);
            Assert.Equal(size, caption.FontSize);
            // Uses the width the label itself measures, so an estimate that is too small cannot
            // hide an overflow.
            Assert.True(caption.PreferredWidth <= layout.ButtonRect(slot).Width, $"{caption.Text}: {caption.PreferredWidth} in {layout.ButtonRect(slot).Width}");
        }
        // One caption size holds for the whole dialog; the buttons are not sized one by one.
        Assert.Equal(size, layout.CaptionSize);
    }

    [Fact]
    public void StubShowsNothing()
    {
        using var t = new PlatformTestHost();
        // The stub replaces the desktop layer, so Show must neither make the view visible nor add
        // a desktop dialog.
        PlatformLayers.CreateAlertView = static () => new AlertViewPlatform_Stub();
        var view = new AlertView(null);
        view.Show("T", "M", "a");
        Assert.False(view.IsVisible());
        Assert.Null(DesktopAlertViews.Top);
    }

    /// <summary>
    /// Press and release each get a frame of their own, since a pointer put down and lifted between
    /// two steps would never be seen as held. Positions are in screen pixels.
    /// </summary>
    private static void Click(PlatformTestHost t, Vector2 at)
    {
        t.World.Input.SetPointer(at, held: true);
        t.Host.Step();
        t.World.Input.SetPointer(at, held: false);
        t.Host.Step();
    }

    /// <summary>
    /// Discards every drawing call. It only gives the world a backend to draw to; the tests read
    /// the overlay's labels and meshes instead.
    /// </summary>
    private sealed class RecordingBackend : IDrawBackend
    {
        public void BeginFrame(Camera? camera, Color background)
        {
        }

        public void DrawSprite(in SpriteDraw sprite)
        {
        }

        public void DrawScreenRect(Rect rect, Color color)
        {
        }

        public void EndFrame()
        {
        }
    }
}
