/*
 * Drives the cross promotion component from its request to the page it opens, with a loopback
 * server as the service and a test platform that records opened addresses and log lines. A test
 * builds a Fixture, sets the server's Body, then calls Start, which adds the component and steps
 * one frame; the body must be set first because the request may go out at once. Answers take real
 * time, so Until and Settle mix short sleeps with frame steps. Disposing the fixture puts the
 * shared configuration and platform layers back.
 */
using Corvel.Core;
using Corvel.Core.Platform;
using Corvel.Core.Storage;
using Corvel.CrossPromo;
using Engine;
using Game.Tests.Platform;

namespace Game.Tests.CrossPromotion;

public sealed class CrossPromoTests
{
    private sealed class Fixture : IDisposable
    {
        private readonly List<DataAsset?> m_shipped;

        public Fixture(string? urlBase)
        {
            Platform = new PlatformTestHost();
            Server = new LoopbackServer();
            // Only pages on this host may be shown, which the refusal tests rely on.
            PlatformLayers.CreateWebView = setup => new WebView_Desktop(setup, new[] { "promo.example.org" });
            // The game ships a configuration of its own; each test sets its own, and the shipped one comes back after.
            m_shipped = ConfigManager.Instance.AllConfigs.Where(static c => c is CrossPromoConfig).ToList();
            // ToList above copied the entries first; a lazy query would find nothing left when
            // Dispose wants to put them back.
            ConfigManager.Instance.AllConfigs.RemoveAll(static c => c is CrossPromoConfig);
            // Null leaves no configuration at all, while an empty string gives one without an
            // address; the component reports the two differently.
            if (urlBase != null)
            {
                ConfigManager.Instance.SetConfig(new CrossPromoConfig { UrlBase = urlBase.Replace("{server}", Server.BaseAddress, StringComparison.Ordinal) });
            }
        }

        public PlatformTestHost Platform { get; }

        public LoopbackServer Server { get; }

        public CrossPromo Start()
        {
            var promo = new SceneObject("CrossPromo").AddComponent<CrossPromo>();
            Platform.Host.Step();
            return promo;
        }

        /// <summary>
        /// Steps frames, giving the loopback time to answer, until the condition holds or ten seconds of real time
        /// have passed: a count of frames would give up sooner on a busy machine (the test processes run side by side).
        /// </summary>
        public bool Until(Func<bool> condition)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(10))
            {
                if (condition())
                {
                    return true;
                }
                Thread.Sleep(5);
                Platform.Host.Step();
            }
            // One last look, for a condition that became true during the final step.
            return condition();
        }

        /// <summary>
        /// For tests that expect nothing to happen: once a request has arrived, about 100 ms more
        /// (20 frames of 5 ms) give an unwanted page time to appear.
        /// </summary>
        public void Settle()
        {
            Until(() => Server.Requests.Count > 0);
            for (int i = 0; i < 20; i++)
            {
                Thread.Sleep(5);
                Platform.Host.Step();
            }
        }

        public void Dispose()
        {
            // The test's own entry goes first, or it would remain beside the shipped one for later
            // tests.
            ConfigManager.Instance.AllConfigs.RemoveAll(static c => c is CrossPromoConfig);
            ConfigManager.Instance.AllConfigs.AddRange(m_shipped);
            Server.Dispose();
            PlatformLayers.Reset();
            Platform.Dispose();
        }
    }

    [Fact]
    public void APageShownAndClosedIsRecordedAndTheNextRequestCarriesIt()
    {
        using var f = new Fixture("{server}services/xpromo/xpromo/?games[]=");
        f.Server.Body = "{\"ResponseObject\":{\"url\":\"https://promo.example.org/game?x=1\",\"id\":\"17\"}}";
        long before = CrossPromo.GetCurrentTime();
        var promo = f.Start();
        Assert.True(f.Until(() => f.Platform.OpenedUrls.Count > 0));
        // Waited for separately, because the id may be stored some frames after the address was
        // opened.
        Assert.True(f.Until(() => KeyValueStorage.Contains(CrossPromo.LastIdKey)));

        string request = Assert.Single(f.Server.Requests);
        Assert.StartsWith("/services/xpromo/xpromo/?games[]=Tav&sessions=", request, StringComparison.Ordinal);
        // The server records only path and query, so a dummy host is put in front to make an
        // absolute address that Uri can parse.
        var query = System.Web.HttpUtility.ParseQueryString(new Uri("http://x" + request).Query);
        Assert.Equal("0", query["last_id"]);
        // With no earlier promotion stored, the elapsed time counts from zero and so equals the
        // current time; five seconds are allowed for the test's own delay.
        Assert.InRange(long.Parse(query["seconds_since_last"]!, System.Globalization.CultureInfo.InvariantCulture), before, before + 5);
        // Compared with the raw request, since ParseQueryString has already undone the escaping.
        Assert.Contains("hardware=" + Uri.EscapeDataString(AppInfo.DeviceModel), request, StringComparison.Ordinal);
        Assert.Equal("2", query["xpromo_version"]);
        Assert.Equal(new[] { "https://promo.example.org/game?x=1" }, f.Platform.OpenedUrls);
        Assert.Equal(17, (int)KeyValueStorage.GetValue(CrossPromo.LastIdKey, 0));
        Assert.False(promo.Ready());

        // The first component is removed so that the second request can only come from the new
        // one, which has to read the id from storage.
        EngineObject.DestroyImmediate(promo.SceneObject);
        f.Platform.Host.Step();
        var again = f.Start();
        Assert.True(f.Until(() => f.Server.Requests.Count == 2));
        Assert.Contains("last_id=17", f.Server.Requests[1], StringComparison.Ordinal);
        Assert.Equal(17, again.PreviousPromo);
    }

    [Theory]
    [InlineData("{\"ResponseObject\":{\"url\":\"http://promo.example.org/game\",\"id\":3}}")]
    [InlineData("{\"ResponseObject\":{\"url\":\"https://elsewhere.example/game\",\"id\":3}}")]
    public void APageThatIsNotHttpsOnTheAllowListIsRefusedAndNothingIsRecorded(string body)
    {
        // The loopback service is reached over plain http, while an http address on another host
        // is refused as a service in a later test.
        using var f = new Fixture("{server}?games[]=");
        f.Server.Body = body;
        var promo = f.Start();
        f.Settle();
        Assert.Empty(f.Platform.OpenedUrls);
        Assert.False(promo.IsShown);
        // The first body has the right host but the wrong scheme, the second the reverse; an id
        // stored here would be sent as last_id next time.
        Assert.False(KeyValueStorage.Contains(CrossPromo.LastIdKey));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"ResponseObject\":{\"url\":\"https://promo.example.org/\"}}")]
    public void AnAnswerWithoutAPromotionShowsNothingAndLogsNoError(string body)
    {
        using var f = new Fixture("{server}?games[]=");
        f.Server.Body = body;
        var promo = f.Start();
        f.Settle();
        // The third body has an address but no id, and that alone makes it no promotion.
        Assert.False(promo.Ready());
        Assert.Empty(f.Platform.Lines(LogSeverity.Error));
    }

    [Theory]
    [InlineData(null, "Cross promo config not found. Add the cross promo config to the build config")]
    [InlineData("http://promo.example.org/?games[]=", "is not https")]
    public void WithoutAUsableServiceTheErrorIsLoggedAndNothingIsAsked(string? urlBase, string error)
    {
        using var f = new Fixture(urlBase);
        f.Start();
        // Start steps a single frame, so the error has to be logged by then, and only once.
        Assert.Equal(1, f.Platform.Count(error));
        Assert.Empty(f.Server.Requests);
    }

    // The game holds the component in its main scene with no address configured: that is no fault.
    [Fact]
    public void WithoutAServiceAddressNothingIsAskedAndNoErrorIsLogged()
    {
        using var f = new Fixture(string.Empty);
        f.Start();
        Assert.Equal(1, f.Platform.Count("no service address is configured"));
        Assert.Empty(f.Platform.Lines(LogSeverity.Error));
        Assert.Empty(f.Server.Requests);
    }
}
