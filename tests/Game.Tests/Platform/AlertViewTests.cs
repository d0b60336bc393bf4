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

        public void Show(string title, string message, string? button0, string? button1, string? button2, bool displayAlways)
            => Calls.Add($"Show {title}|{message}|{button0 ?? "none"}|{button1 ?? "none"}|{button2 ?? "none"}|{displayAlways}");

        public bool IsVisible() => true;

        public void Hide() => Calls.Add("Hide");
    }

    [Fact]
    public void EachViewGetsANumberedListenerUnderItsParentAndTheLayerIsToldItsName()
    {
        using var t = new PlatformTestHost();
        var layer = new RecordingAlertPlatform();
        PlatformLayers.CreateAlertView = () => layer;
        var parent = new SceneObject("Popups");

        new AlertView(parent);
        new AlertView(parent);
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

        t.World.NativeMessages.Post(view.ListenerObject.Name, "OnAlertResponse", text);
        t.Host.Step();

        Assert.Equal(new[] { expected }, pressed);
        Assert.Equal(1, t.Count("[AlertView]"));
    }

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
        Assert.Equal(("Update", "A new version is out.", "AlertViewListener_1"), (modal.Title, modal.Message, modal.Receiver));
        Assert.Equal(new[] { "Later", "Update", null }, modal.Buttons);
        Assert.False(DesktopAlertViews.Press(2)); // no third button
        Assert.True(DesktopAlertViews.Press(1));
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
        t.Host.Step();

        var labels = new List<Engine.UI.Label>();
        AlertViewOverlay.Instance.Canvas!.SceneObject.GetComponentsInChildren(labels);
        var texts = labels.Select(l => l.Text).ToList();
        Assert.Contains("Quit?", texts);
        Assert.Contains("Stay", texts);
        Assert.Contains("Quit", texts);
        Assert.All(labels, l => Assert.True(l.WorkerMesh.VertexCount > 0, l.Text));
        var layout = AlertViewLayout.Compute(Screen.Width, Screen.Height, DesktopAlertViews.Top!);
        Assert.Equal(2, layout.ButtonCount);
        var quit = layout.ButtonRect(1);
        var centre = new Vector2(quit.X + (quit.Width / 2), quit.Y + (quit.Height / 2));

        Click(t, new Vector2(5, 5)); // outside every button
        Assert.NotNull(DesktopAlertViews.Top);
        Assert.True(t.World.Pointer.IsOverUserInterfaceAt(new Vector2(5, 5))); // the backdrop keeps presses from the game
        Click(t, centre);
        t.Host.Step();

        Assert.Equal(new[] { 1 }, pressed);
        Assert.Null(DesktopAlertViews.Top);
        t.Host.Step();
        Assert.False(t.World.Pointer.IsOverUserInterfaceAt(new Vector2(5, 5)));
        t.World.DrawBackend = null;
    }

    [Fact]
    public void LayoutWrapsLongMessagesInsideThePanelAndSkipsAbsentButtons()
    {
        using var t = new PlatformTestHost();
        var view = new AlertView(null);
        view.Show("Title", string.Join(' ', Enumerable.Repeat("duckling", 40)), "Only");
        var layout = AlertViewLayout.Compute(540, 960, DesktopAlertViews.Top!);

        Assert.True(layout.MessageLines.Count > 3);
        Assert.All(layout.MessageLines, line => Assert.True(AlertViewLayout.EstimateWidth(line, AlertViewLayout.MessageSize) <= layout.Panel.Width));
        Assert.Equal(1, layout.ButtonCount);
        Assert.Equal(0, layout.ButtonIndex(0));
        Assert.True(layout.Panel.X >= 0 && layout.Panel.XMax <= 540 && layout.Panel.Y >= 0 && layout.Panel.YMax <= 960);
    }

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
        float inner = layout.Panel.Width - (2 * (layout.TitlePosition.X - layout.Panel.X));
        Assert.All(layout.MessageLines, line => Assert.True(AlertViewLayout.EstimateWidth(line, AlertViewLayout.MessageSize) <= inner, line));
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
        Assert.Equal(DisplayLineOf("لم يتم فتح الصفحة"), title.Text);
        Assert.Equal(Engine.UI.TextAnchor.UpperRight, title.Alignment);
        var message = labels.Single(l => l.SceneObject.Name == "Message 0");
        Assert.Equal(DisplayLineOf("تعذر فتح الصفحة على هذا الحاسوب."), message.Text);
        Assert.Equal(Engine.UI.TextAnchor.UpperRight, message.Alignment);
        Assert.Contains(labels, l => l.Text == DisplayLineOf("موافق"));

        // A long title on a narrow screen is drawn smaller instead of running out of the panel.
        new AlertView(null).Show("The page was not opened", "Message", "OK");
        t.World.Screen.SetSize(270, 480);
        t.Host.Step();
        title = labels.Single(l => l.SceneObject.Name == "Title");
        var layout = AlertViewLayout.Compute(270, 480, DesktopAlertViews.Top!);
        float inner = layout.Panel.Width - (2 * (layout.TitlePosition.X - layout.Panel.X));
        Assert.True(AlertViewLayout.EstimateWidth(title.Text, title.FontSize) <= inner, $"{title.FontSize}");
        Assert.Equal(Engine.UI.TextAnchor.UpperLeft, title.Alignment);
    }

    private static string DisplayLineOf(string line) => Corvel.UI.DisplayLine.Of(line, out _);

    [Fact]
    public void StubShowsNothing()
    {
        using var t = new PlatformTestHost();
        PlatformLayers.CreateAlertView = static () => new AlertViewPlatform_Stub();
        var view = new AlertView(null);
        view.Show("T", "M", "a");
        Assert.False(view.IsVisible());
        Assert.Null(DesktopAlertViews.Top);
    }

    private static void Click(PlatformTestHost t, Vector2 at)
    {
        t.World.Input.SetPointer(at, held: true);
        t.Host.Step();
        t.World.Input.SetPointer(at, held: false);
        t.Host.Step();
    }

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
