/*
 * Checks how CloudAnalyticsProvider turns analytics events into cloud events: numbers to metrics,
 * everything else to text attributes, long text to numbered pieces. The routing test puts
 * RecordingService in place of the real service through CloudAnalyticsPlugin and reads what
 * reached its client. The desktop tests use the client that writes to the world's data folder, and
 * read its files or its context JSON back. SetProviders replaces the hub's list, so a test that
 * needs captured events passes world.Events again.
 */
using Corvel.Analytics;
using Corvel.Analytics.Cloud;
using Corvel.Core;

namespace Game.Tests.Services;

public sealed class CloudAnalyticsProviderTests
{
    private sealed class RecordingService : ICloudAnalyticsService
    {
        public int ClientsMade;
        public readonly RecordingClient Client = new();

        public void UseEngineWebRequests()
        {
        }

        public ICloudAnalyticsClient GetOrCreateClient(string applicationId, CloudIdentityCredentials credentials, string region, CloudClientConfig config)
        {
            // Counted on each call, although the same client is returned, so a provider that asks
            // again for every event shows up in the test.
            ClientsMade++;
            Assert.True(config.AllowUseDataNetwork);
            return Client;
        }
    }

    private sealed class RecordingClient : ICloudAnalyticsClient
    {
        public readonly List<string> Calls = new();
        public readonly List<CloudCustomEvent> Recorded = new();

        public string ClientContextJson => "{\"client\":{\"client_id\":\"c-1\"}}";

        public void ResumeSession() => Calls.Add("Resume");

        public void PauseSession() => Calls.Add("Pause");

        public void RecordEvent(CloudCustomEvent customEvent) => Recorded.Add(customEvent);
    }

    /// <summary>
    /// Around the limit, 255 characters still fit one piece and 256 make two; 600 gives 255 + 255 +
    /// 90. Length 0 expects one piece of 1 because empty text is sent as a single space.
    /// </summary>
    public static TheoryData<int, int[]> Splits => new()
    {
        { 0, new[] { 1 } },
        { 255, new[] { 255 } },
        { 256, new[] { 255, 1 } },
        { 600, new[] { 255, 255, 90 } },
    };

    [Theory]
    [MemberData(nameof(Splits))]
    public void LongTextsAreCutIntoNumbered255CharacterPieces(int length, int[] pieces)
    {
        var e = new CloudCustomEvent("E");
        // The letters run in a cycle of 26, so a lost, doubled or swapped piece changes the joined
        // text.
        string text = string.Concat(Enumerable.Range(0, length).Select(i => (char)('a' + (i % 26))));
        CloudAnalyticsProvider.AddEventString(e, "Text", text);

        if (pieces.Length == 1)
        {
            Assert.Equal(new[] { "Text" }, e.Attributes.Keys);
            Assert.Equal(length == 0 ? " " : text, e.Attributes["Text"]);
            return;
        }
        // Only split text gets numbered keys, counted from 0; text that fits keeps the bare key.
        Assert.Equal(pieces.Select((_, i) => "Text" + i), e.Attributes.Keys);
        Assert.Equal(pieces, e.Attributes.Values.Select(v => v.Length));
        Assert.Equal(text, string.Concat(e.Attributes.Values));
    }

    [Fact]
    public void NumbersBecomeMetricsAndEverythingElseTextAndTheClientIsMadeOnce()
    {
        var service = new RecordingService();
        CloudAnalyticsPlugin.SetServiceFactoryForTests(() => service);
        var cloud = new CloudAnalyticsProvider { AnalyticsApplicationIdentifier = "app" };
        using var world = new AnalyticsWorld();
        world.Hub.SetProviders(cloud, world.Events);

        world.Host.Pause(true);
        world.Host.Pause(false);
        new AnalyticEvent("Hatched", false).AddInt("ov:Sessions", 5).Add("l", 7L).AddFloat("f", 0.5f).AddString("Device", "Desk").Add("b", true).Send();

        Assert.Equal(1, service.ClientsMade);
        Assert.Equal(new[] { "Pause", "Resume" }, service.Client.Calls);
        var recorded = Assert.Single(service.Client.Recorded);
        Assert.Equal("Hatched", recorded.Name);
        // The int and the long arrive as doubles; the bool is not a number, so it goes out as the
        // text True.
        Assert.Equal(new Dictionary<string, double> { ["ov:Sessions"] = 5.0, ["l"] = 7.0, ["f"] = 0.5 }, recorded.Metrics);
        Assert.Equal(new Dictionary<string, string> { ["Device"] = "Desk", ["b"] = "True" }, recorded.Attributes);
        Assert.Single(world.Events.Events);
        Assert.NotNull(world.Hub.GetComponent<CloudAnalyticsPlugin>());

        var data = new Dictionary<string, object>();
        cloud.AddServiceEventData(data);
        Assert.Equal("c-1", data["udid"]);
        Assert.Equal("c-1", data["client_id"]);
    }

    [Fact]
    public void TheUserIdIsRefusedAndTheHubGoesOnWithTheOthers()
    {
        using var world = new AnalyticsWorld();
        // The refusing provider comes first, so the call seen by world.Events shows that its
        // failure is logged and does not stop the providers after it.
        world.Hub.SetProviders(new CloudAnalyticsProvider { AnalyticsApplicationIdentifier = "app" }, world.Events);
        Analytics.SetUserID("u");
        Assert.Equal(new[] { "SetUserID:u" }, world.Events.SessionCalls);
        Assert.Equal(1, world.ErrorsWith("[Analytics] Could not set the user id with provider "));
    }

    [Fact]
    public void TheDesktopClientAppendsEachEventAsAJsonLineWithItsSessionFileBeside()
    {
        using var world = new AnalyticsWorld();
        // Dots, the slash and the space each become an underscore in the file names: ../app id
        // turns into ___app_id, which keeps the files inside the data folder.
        var cloud = new CloudAnalyticsProvider { AnalyticsApplicationIdentifier = "../app id" };
        world.Hub.SetProviders(cloud);
        new AnalyticEvent("First", false).AddInt("n", 3).AddString("Long", new string('x', 300)).Send();
        new AnalyticEvent("Second", false).Send();

        string events = Path.Combine(world.DataDirectory, "___app_id_events.jsonl");
        string session = Path.Combine(world.DataDirectory, "___app_id_session_storage.json");
        Assert.Equal(session, cloud.SessionFilePath);
        string[] lines = File.ReadAllLines(events);
        Assert.Equal(2, lines.Length);
        var first = (Dictionary<string, object>)JSON.Deserialise(lines[0])!;
        Assert.Equal("First", first["name"]);
        Assert.Equal(new object[] { "n" }, ((Dictionary<string, object>)first["metrics"]).Keys);
        var attributes = (Dictionary<string, object>)first["attributes"];
        Assert.Equal(new[] { "Long0", "Long1" }, attributes.Keys);
        Assert.Equal(45, ((string)attributes["Long1"]).Length);

        var sessionMap = (Dictionary<string, object>)JSON.Deserialise(File.ReadAllText(session))!;
        // Event line, session file and service data must name the same session, and udid is the
        // client id from that file.
        Assert.Equal(first["session"], sessionMap["_sessionId"]);
        var data = new Dictionary<string, object>();
        cloud.AddServiceEventData(data);
        Assert.Equal(sessionMap["_sessionId"], data["session"]);
        Assert.Equal(sessionMap["_clientId"], data["udid"]);
    }

    [Fact]
    public void TheDesktopClientKeepsItsClientIdAcrossStarts()
    {
        using var world = new AnalyticsWorld();
        var first = new LocalCloudAnalyticsClient("app");
        string id = ClientId(first);
        // A new client object in a new process has to report the same id, so the id may not be
        // made afresh on each construction.
        world.Restart();
        Assert.Equal(id, ClientId(new LocalCloudAnalyticsClient("app")));
    }

    private static string ClientId(ICloudAnalyticsClient client)
        => (string)((Dictionary<string, object>)((Dictionary<string, object>)JSON.Deserialise(client.ClientContextJson)!)["client"])["client_id"];
}
