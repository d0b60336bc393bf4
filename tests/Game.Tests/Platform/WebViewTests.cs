/*
 * Checks WebView, which passes page requests to a platform layer and hears back through a hidden
 * listener object in the scene. The layer is made by the PlatformLayers.CreateWebView factory when
 * the view is constructed, so tests choose it first. Load and Show are answered on a later step,
 * through the loaded and closed events. The desktop layer shows no page of its own: it accepts
 * https addresses on an allow-list and opens them in the system browser.
 */
using System.Numerics;
using Corvel.Core;
using Corvel.Core.Platform;
using Engine;

namespace Game.Tests.Platform;

public class WebViewTests
{
    /// <summary>
    /// The list goes straight to the desktop layer, so these tests do not depend on the hosts in
    /// the platform settings.
    /// </summary>
    private static readonly string[] s_allowed = { "promo.corvel.example" };

    private static void UseDesktopLayer() => PlatformLayers.CreateWebView = static setup => new WebView_Desktop(setup, s_allowed);

    /// <summary>
    /// Puts both events into one list, which lets a test check their order as well as their number.
    /// </summary>
    private sealed class Recorder
    {
        public readonly List<string> Events = new();

        public Recorder(WebView view)
        {
            view.WebViewLoaded += ok => Events.Add(ok ? "loaded" : "failed");
            view.WebViewClosed += () => Events.Add("closed");
        }
    }

    [Fact]
    public void ListenersAreHiddenAndCountedApartFromAlertViews()
    {
        using var t = new PlatformTestHost();
        // The two alert views come first to show that they use up no numbers of the web view
        // listeners, which still start at 1.
        new AlertView(null);
        new AlertView(null);
        var first = new WebView("CrossClose", "", false);
        var second = new WebView("CrossClose", "", false);

        Assert.Equal("WebViewListener_1", first.ListenerObject!.Name);
        Assert.Equal("WebViewListener_2", second.ListenerObject!.Name);
        Assert.True(first.ListenerObject.Hidden);
    }

    /// <summary>
    /// Each row holds width, height, the landscape and portrait proportions, and the expected one.
    /// Null picks the built-in default, and the square 1000 by 1000 screen counts as portrait.
    /// </summary>
    public static TheoryData<int, int, Vector2?, Vector2?, Vector2> Proportions => new()
    {
        { 1920, 1080, null, null, new Vector2(0.25f, 0.5f) },
        { 1080, 1920, null, null, new Vector2(1f, 0.33333334f) },
        { 1000, 1000, null, null, new Vector2(1f, 0.33333334f) },
        { 1920, 1080, new Vector2(0.5f, 0.5f), new Vector2(0.9f, 0.1f), new Vector2(0.5f, 0.5f) },
        { 1080, 1920, new Vector2(0.5f, 0.5f), new Vector2(0.9f, 0.1f), new Vector2(0.9f, 0.1f) },
    };

    [Theory]
    [MemberData(nameof(Proportions))]
    public void HitboxProportionFollowsTheScreenShapeAtConstruction(int width, int height, Vector2? landscape, Vector2? portrait, Vector2 expected)
    {
        using var t = new PlatformTestHost();
        t.World.Screen.SetSize(width, height);
        WebViewSetup? made = null;
        PlatformLayers.CreateWebView = setup =>
        {
            made = setup;
            return new WebView_Stub();
        };

        var view = new WebView("CrossClose", "Close", true, landscape, portrait);
        // Turning the screen after construction must change nothing, because the proportion is
        // chosen once and already handed to the layer.
        t.World.Screen.SetSize(height, width);

        Assert.Equal(expected, view.HitboxProportion);
        Assert.Equal(new WebViewSetup("WebViewListener_1", "Close", expected, true), made);
    }

    [Fact]
    public void AnAllowedPageLoadsAndShowingItOpensTheBrowserThenReportsClosed()
    {
        using var t = new PlatformTestHost();
        UseDesktopLayer();
        var view = new WebView("CrossClose", "", false);
        var events = new Recorder(view).Events;

        view.Load("https://promo.corvel.example/xp?id=4");
        // The answer to Load arrives with this step, not during the call.
        t.Host.Step();
        Assert.Equal(new[] { "loaded" }, events);
        Assert.True(view.Loaded);
        Assert.Empty(t.OpenedUrls); // loaded but hidden: nothing opens yet

        // Showing a loaded page hands it to the browser, and the view then counts as closed since
        // nothing remains open inside the app.
        view.Show();
        t.Host.Step();
        Assert.Equal(new[] { "https://promo.corvel.example/xp?id=4" }, t.OpenedUrls);
        Assert.Equal(new[] { "loaded", "closed" }, events);
        Assert.True(view.Closed);
        Assert.Equal(1, t.Count("OnWebViewLoaded"));
        Assert.Equal(1, t.Count("OnWebViewClosed"));

        view.Show();
        // Show clears the closed state at once, before any step runs.
        Assert.False(view.Closed);
        Assert.Single(t.OpenedUrls);
    }

    /// <summary>
    /// The third host begins with an allowed name but belongs to another domain, so a prefix
    /// comparison would let it through. Text that is no address at all gets the same reason as a
    /// wrong scheme.
    /// </summary>
    [Theory]
    [InlineData("http://promo.corvel.example/xp", "only https addresses are opened")]
    [InlineData("https://evil.example/xp", "the host 'evil.example' is not on the allow-list")]
    [InlineData("https://promo.corvel.example.evil.example/", "is not on the allow-list")]
    [InlineData("file:///etc/passwd", "only https addresses are opened")]
    [InlineData("javascript:alert(1)", "only https addresses are opened")]
    [InlineData("not a url", "only https addresses are opened")]
    public void AnythingElseIsRefusedAndReportedAsAnError(string url, string reason)
    {
        using var t = new PlatformTestHost();
        UseDesktopLayer();
        var view = new WebView("CrossClose", "", false);
        var events = new Recorder(view).Events;

        view.Load(url);
        // Show is called as well, to prove that a refused page does not open even when the view is
        // visible.
        view.Show();
        t.Host.Step();

        Assert.Equal(new[] { "failed" }, events);
        Assert.False(view.Loaded);
        Assert.Empty(t.OpenedUrls);
        // The refusal is logged at normal severity; callers are told through the loaded event with
        // false.
        Assert.Contains(t.Lines(LogSeverity.Normal), l => l.Contains("OnWebViewError:Refused to open") && l.Contains(reason));
    }

    [Fact]
    public void ALoadErrorThenASuccessfulLoadReportsFalseThenTrue()
    {
        using var t = new PlatformTestHost();
        UseDesktopLayer();
        var view = new WebView("CrossClose", "", false);
        var events = new Recorder(view).Events;

        view.Load("https://elsewhere.example/");
        t.Host.Step();
        // The host is matched without regard to case, and the earlier failure does not block a new
        // load.
        view.Load("https://PROMO.corvel.example/");
        t.Host.Step();

        Assert.Equal(new[] { "failed", "loaded" }, events);
        Assert.True(view.Loaded);
    }

    [Fact]
    public void ABrowserThatCannotOpenIsALoadError()
    {
        using var t = new PlatformTestHost();
        UseDesktopLayer();
        t.BrowserOpens = false;
        var view = new WebView("CrossClose", "", false);
        var events = new Recorder(view).Events;

        // The view is already visible when the page loads, so the browser is tried at once. The
        // load is reported first, then the failed opening as false, and the view does not count as
        // closed.
        view.Show();
        view.Load("https://promo.corvel.example/");
        t.Host.Step();

        Assert.Equal(new[] { "loaded", "failed" }, events);
        Assert.False(view.Closed);
    }

    [Fact]
    public void DisposeRemovesTheListenerAndLaterAnswersAreDropped()
    {
        using var t = new PlatformTestHost();
        UseDesktopLayer();
        var view = new WebView("CrossClose", "", false);
        var events = new Recorder(view).Events;
        var listener = view.ListenerObject!;

        view.Load("https://promo.corvel.example/");
        // Disposing before the step leaves the answer to Load on its way, and with the listener
        // gone it must reach no event.
        view.Dispose();
        t.Host.Step();

        Assert.False(listener.IsAlive);
        Assert.Null(view.ListenerObject);
        Assert.Empty(events);
        // Calls on a disposed view must do nothing; the test passes if neither throws.
        view.Load("https://promo.corvel.example/");
        view.Show();
    }

    [Fact]
    public void DefaultAllowListComesFromThePlatformSettings()
    {
        using var t = new PlatformTestHost();
        // No layer is chosen here, so the default factory has to take its hosts from the settings.
        // Checking the setting first tells a missing host from a layer that ignores the list.
        Assert.Contains("services.corvel.example", PlatformConfig.Current.WebViewAllowedHosts);
        var view = new WebView("CrossClose", "", false);
        var events = new Recorder(view).Events;

        view.Load("https://services.corvel.example/promo");
        t.Host.Step();

        Assert.Equal(new[] { "loaded" }, events);
    }
}
