/*
 * Checks rewards, public user states, blobs, the cloud save record and the tree forms of Reward
 * and LimitedTimeEvent. The service tests sign in a new account through SignedInWorld and use the
 * loopback server's own behaviour, or script answers with missing and malformed entries.
 * MemoryCloud stands in for a cloud backend, so the exact record can be compared. The tree tests
 * parse JSON, build the object and compare the text it writes back, which makes key order and
 * filled-in defaults part of what is checked.
 */
using Corvel.Core;
using Corvel.Vantor;
using Corvel.Vantor.Services;

namespace Game.Tests.Backend.Services;

public sealed class RewardsStateAndBlobTests
{
    [Fact]
    public void ACreatedRewardIsClaimedOnce()
    {
        using var world = new SignedInWorld();
        var rewards = world.Service<RewardService>();
        (bool, string?)? created = null;

        // The amount comes before the type in this call: 50 and 2 come back below as Quantity 50
        // and Type 2.
        var create = world.Wait(rewards.CreateReward(world.User.VantorID, 50, 2, "gift", (ok, guid) => created = (ok, guid)));
        string guid = create.Data!;
        Assert.Equal((true, guid), created);

        var claim = world.Wait(rewards.ClaimReward(guid, null));
        // A refused claim still completes with Data. Its Reward is null and RequestStatus holds
        // the reason, which differs between a guid already claimed and one the server does not
        // know.
        var again = world.Wait(rewards.ClaimReward(guid, null));
        var unknown = world.Wait(rewards.ClaimReward("nope", null));

        var item = Assert.Single(claim.Data!.Reward!.Items);
        Assert.Equal((2L, 50L, "gift"), (item.Type, item.Quantity, item.Data));
        Assert.Null(claim.Data.Reward.MinRank);
        Assert.Null(again.Data!.Reward);
        Assert.Equal(Error.RewardAlreadyClaimed, again.Data.RequestStatus!.VantorError);
        Assert.Equal(Error.RewardNotValid, unknown.Data!.RequestStatus!.VantorError);
    }

    [Fact]
    public void ACreationAnswerWithoutAGuidGivesNullAndAFailureTheEmptyText()
    {
        using var world = new SignedInWorld();
        var rewards = world.Service<RewardService>();
        // The first answer succeeds without a guid and gives null, the second is an error and
        // gives the empty text, so a caller can tell the two apart.
        world.Server.Script("/reward/create", BackendLoopback.ScriptedAnswer.Json("{}"), BackendLoopback.ScriptedAnswer.Json("{\"error\":{\"code\":30010}}"));

        Assert.Null(world.Wait(rewards.CreateReward(1, 1, 1, null, null)).Data);
        Assert.Equal(string.Empty, world.Wait(rewards.CreateReward(1, 1, 1, null, null)).Data);
    }

    [Fact]
    public void PublicStateRoundTripsThroughTheCache()
    {
        using var world = new SignedInWorld();
        var states = world.Service<PublicUserStateService>();
        Assert.Null(states.GetCurrentUserState());

        Assert.True(world.Wait(states.SetCurrentUserState("quacking", null)).Data);
        // Setting the state fills the cache by itself; no fetch has run yet.
        var cached = states.GetCurrentUserState()!;
        Assert.Equal("quacking", cached.State);

        var order = new List<string>();
        // Asks for two users, but 424242 has no state, so one entry comes back. The list of calls
        // shows that the callback ran exactly once.
        var fetch = states.FetchStates(new[] { world.User.VantorID, 424242L }, (ok, list) => order.Add("callback " + ok + " " + list!.Count));
        world.Wait(fetch);

        Assert.Equal(new[] { "callback True 1" }, order);
        // The fetch hands out the object that was already cached, not a second one with equal
        // content.
        Assert.Same(cached, Assert.Single(fetch.Data!));
        // Reading public states sends no session, even though a user is signed in.
        Assert.DoesNotContain("session_id", world.Server.Received.Last(r => r.Path == "/public/user/state/get").RawMsg);

        // Only the last entry is kept: the first has its id as text and the second is not an
        // object. The next answer has no list at all and gives an empty result, not null.
        world.Server.Script("/public/user/state/get", BackendLoopback.ScriptedAnswer.Json("{\"states\":[{\"id\":\"5\",\"state\":\"x\"},3,{\"id\":6,\"state\":\"y\"}]}"), BackendLoopback.ScriptedAnswer.Json("{}"));
        Assert.Equal(new[] { 6L }, world.Wait(states.FetchStates(new[] { 5L, 6L }, null)).Data!.Select(s => s.UserID));
        Assert.Empty(world.Wait(states.FetchStates(new[] { 5L }, null)).Data!);
    }

    [Fact]
    public void BlobsAreMadeListedAndDeletedForTheSignedInUserOnly()
    {
        using var world = new SignedInWorld();
        var blobs = world.Service<BlobService>();
        var identity = new AWSServicesService.CognitoAuthDetails("eu:identity", "aws-token", "role");

        var a = world.Wait(blobs.GetNewBlob("save", identity, null)).Data!;
        var b = world.Wait(blobs.GetNewBlob("save", identity, null)).Data!;
        world.Wait(blobs.GetNewBlob("photo", identity, null));
        // Without an identity no operation is started and the call returns null, so callers must
        // check the result before waiting on it.
        Assert.Null(blobs.GetNewBlob("save", null, null));

        Assert.Equal(new[] { a.ID, b.ID }, world.Wait(blobs.GetBlobs("save", null)).Data!.Select(x => x.ID));
        // An empty type asks for all blobs, here two saves and one photo, and the type field is
        // then left out of the request.
        Assert.Equal(3, world.Wait(blobs.GetBlobs("", null)).Data!.Count);
        Assert.DoesNotContain("\"type\"", world.Server.Received.Last(r => r.Path == "/blob/get").RawMsg);

        // The id array names the blobs to keep, not those to delete: "b" is excluded, so "a" goes
        // and "b" remains.
        Assert.True(world.Wait(blobs.DeleteBlobs("save", null, new[] { b.ID }, null)).Data);
        Assert.Equal(new[] { b.ID }, world.Wait(blobs.GetBlobs("save", null)).Data!.Select(x => x.ID));
        string delete = world.Server.Received.Last(r => r.Path == "/blob/delete").RawMsg!;
        // Only the start of the message is compared, because the session value that follows
        // changes from run to run.
        Assert.StartsWith("{\"type\":\"save\",\"excluded_ids\":[" + b.ID + "],\"session_id\"", delete);

        // The entry with id 2 has no path and is skipped, leaving 1 and 3.
        world.Server.Script("/blob/get", BackendLoopback.ScriptedAnswer.Json("{\"blobs\":[{\"path\":\"p\",\"id\":1},{\"id\":2},{\"path\":\"q\",\"id\":3}]}"));
        Assert.Equal(new[] { 1, 3 }, world.Wait(blobs.GetBlobs("save", null)).Data!.Select(x => x.ID));

        world.Service<UserService>().Logout();
        // After the logout the call returns null at once, with no request to wait for.
        Assert.Null(blobs.GetBlobs("save", null));
    }

    /// <summary>
    /// Keeps the last written record in memory under ProfileKey and collects the conflicts passed
    /// to the overridden hook. The base class builds the JSON and decides what counts as a
    /// conflict.
    /// </summary>
    private sealed class MemoryCloud : CloudSaveService
    {
        public Dictionary<string, string> Stored { get; } = new();

        public List<Profile> Conflicts { get; } = new();

        protected override void WriteToCloud(string jsonData) => Stored[ProfileKey] = jsonData;

        protected override void OnCloudDataConflicted(Profile profile) => Conflicts.Add(profile);
    }

    [Fact]
    public void TheCloudRecordCarriesTheStateAndTheSignInMethodsWithoutTheirTokens()
    {
        using var world = new SignedInWorld();
        var state = world.Service<PrivateUserStateService>();
        state.SetUserStateData("ducks", 4L);
        var cloud = new MemoryCloud();
        // This service is created by hand and not taken from the manager, so it must be started
        // explicitly before it can find the user and the private state.
        cloud.Start(world.Manager, world.Manager);

        cloud.WriteToCloud();

        string record = cloud.Stored[CloudSaveService.ProfileKey];
        var method = world.User.AllAuthServices.Single();
        // The whole text is compared, so an extra field in the auth entry, such as a token, would
        // fail the test.
        Assert.Equal("{\"key\":\"\",\"version\":0,\"data\":{\"ducks\":4},\"auth\":[{\"type\":\"guid\",\"id\":\"" + method.ID + "\"}]}", record);
        Assert.DoesNotContain(method.Token!, record);

        world.Service<UserService>().Logout();
        // This overload takes the key and data from the caller. With nobody signed in the auth
        // list is written empty.
        cloud.WriteToCloud("k", new Dictionary<string, object?>());
        Assert.Equal("{\"key\":\"k\",\"version\":0,\"data\":{},\"auth\":[]}", cloud.Stored[CloudSaveService.ProfileKey]);
    }

    [Fact]
    public void AConflictingCloudRecordIsTakenInOnlyUnderTheProfileKeyAndResolvedBack()
    {
        // The service is never started here: taking in and resolving a conflict needs no
        // connection, and the auth list is then empty.
        var cloud = new MemoryCloud();
        CloudSaveService.Profile? told = null;
        cloud.OnConflict = p => told = p;
        // The version is 2^32 + 1. Read into 32 bits it keeps only the low part, which is why 1 is
        // expected below.
        string record = "{\"key\":\"v7\",\"version\":4294967297,\"data\":{\"ducks\":1}}";

        // Neither record is taken in: the first comes under another key and the second has no
        // version. Resolving without a conflict writes nothing.
        cloud.OnCloudDataConflicted("OTHER", record);
        cloud.OnCloudDataConflicted(CloudSaveService.ProfileKey, "{\"key\":\"v7\",\"data\":{}}");
        Assert.False(cloud.HasConflict);
        cloud.ResolveWithCloud();
        Assert.Empty(cloud.Stored);

        cloud.OnCloudDataConflicted(CloudSaveService.ProfileKey, record);
        Assert.Equal(1, told!.Version);
        Assert.Same(told, Assert.Single(cloud.Conflicts));
        // Resolving writes the accepted key and data back and clears the conflict. The version is
        // written as 0, not as the 1 that was read.
        cloud.ResolveWithCloud();
        Assert.False(cloud.HasConflict);
        Assert.Equal("{\"key\":\"v7\",\"version\":0,\"data\":{\"ducks\":1},\"auth\":[]}", cloud.Stored[CloudSaveService.ProfileKey]);
    }

    /// <summary>
    /// Each row is a tree and the text written back. The guid is not written, a rank appears only
    /// when it was given, a missing amount becomes 0, missing data becomes null, an item that is
    /// not an object is skipped, and a missing item list becomes an empty one.
    /// </summary>
    public static TheoryData<string, string> RewardTrees => new()
    {
        { "{\"guid\":\"g\",\"lb_min_rank\":1,\"items\":[{\"type\":2,\"amount\":50}]}", "{\"lb_min_rank\":1,\"items\":[{\"type\":2,\"amount\":50,\"data\":null}]}" },
        { "{\"items\":[3,{\"type\":1}]}", "{\"items\":[{\"type\":1,\"amount\":0,\"data\":null}]}" },
        { "{}", "{\"items\":[]}" },
    };

    [Theory]
    [MemberData(nameof(RewardTrees))]
    public void RewardTreesReadAndWriteBack(string tree, string written)
        => Assert.Equal(written, JSON.Serialise(Reward.CreateFromDataTree((Dictionary<string, object?>)JSON.Deserialise(tree)!)!.ToDataTree()));

    /// <summary>
    /// A null second value means the tree is refused: the hash is a number, the hash is missing, or
    /// the id is 2^32 and does not fit in 32 bits. In the other rows missing times become 0, type 5
    /// is written as 0, an empty leaderboard list is left out, and leaderboards without a name or
    /// that are not objects are dropped.
    /// </summary>
    public static TheoryData<string, string?> EventTrees => new()
    {
        { "{\"id\":5,\"hash\":\"h5\",\"data\":{},\"type\":257}", "{\"id\":5,\"hash\":\"h5\",\"data\":{},\"type\":257,\"start_time\":0,\"end_time\":0}" },
        { "{\"id\":5,\"hash\":\"h5\",\"data\":{},\"type\":5,\"start_time\":10,\"leaderboards\":[],\"rewards\":[{\"lb_max_rank\":3}]}", "{\"id\":5,\"hash\":\"h5\",\"data\":{},\"type\":0,\"start_time\":10,\"end_time\":0,\"rewards\":[{\"lb_max_rank\":3,\"items\":[]}]}" },
        { "{\"id\":5,\"hash\":\"h5\",\"data\":{},\"type\":258,\"leaderboards\":[{\"id\":1,\"name\":\"w\"},{\"id\":2},7]}", "{\"id\":5,\"hash\":\"h5\",\"data\":{},\"type\":258,\"start_time\":0,\"end_time\":0,\"leaderboards\":[{\"id\":1,\"name\":\"w\"}]}" },
        { "{\"id\":5,\"hash\":7,\"data\":{},\"type\":258}", null },
        { "{\"id\":5,\"data\":{},\"type\":258}", null },
        { "{\"id\":4294967296,\"hash\":\"h\",\"data\":{},\"type\":258}", null },
    };

    [Theory]
    [MemberData(nameof(EventTrees))]
    public void EventTreesReadAndWriteBack(string tree, string? written)
    {
        var lte = LimitedTimeEvent.CreateFromDataTree((Dictionary<string, object?>)JSON.Deserialise(tree)!);

        Assert.Equal(written, lte == null ? null : JSON.Serialise(lte.GenerateDataTree()));
    }

    [Fact]
    public void AnEmptyLeaderboardListReadsBackAsNoneAfterARoundTrip()
    {
        // The empty list survives reading, but writing leaves it out, so the second read finds no
        // list and gives null. The missing start time counts as 0 seconds, which is the Unix
        // epoch.
        var lte = LimitedTimeEvent.CreateFromDataTree((Dictionary<string, object?>)JSON.Deserialise("{\"id\":5,\"hash\":\"h\",\"data\":{},\"type\":258,\"leaderboards\":[]}")!)!;
        Assert.Empty(lte.Leaderboards!);
        Assert.Equal(new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc), lte.StartTime);

        Assert.Null(LimitedTimeEvent.CreateFromDataTree(lte.GenerateDataTree())!.Leaderboards);
    }
}
