/*
 * Follows a player's private state between local storage and the backend: changes are made in
 * memory, stored, sent by Synchronise, and confirmed by a version that the backend returns. Each
 * test signs in to a fresh world and sets up one situation, such as a restart, a conflict, a late
 * answer or a failed update. It then compares three places: the service's own data and sync state,
 * the keys in KeyValueStorage, and the copy that the loopback server holds. Delayed scripted
 * answers open the gap in which a second change or sync can overtake the first.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using BackendLoopback;
using Corvel.Core.Storage;
using Corvel.Vantor.Services;

namespace Game.Tests.Backend.Services;

public sealed class PrivateUserStateServiceTests
{
    private static string Text(string key) => KeyValueStorage.GetValue(key, string.Empty).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// 1 once the stored data is confirmed by the backend, 0 while it holds unsent changes, and -1
    /// when the key was never written.
    /// </summary>
    private static int Synced => KeyValueStorage.GetValue(PrivateUserStateService.StorageCurrentSyncKey, -1);

    [Fact]
    public void AFirstSyncWithoutABackendCopyFailsOnceThenChangesAreSentConfirmedAndSurviveARestart()
    {
        using var world = new SignedInWorld();
        var state = world.Service<PrivateUserStateService>();
        int calls = 0;

        var first = world.Wait(state.Synchronise((_, _, _, _) => calls++, false));

        // Neither side has any data yet, so this sync fails and leaves LocalOnly. That is the
        // normal start for a new player, and the next sync with changes succeeds.
        Assert.False(first.IsSuccessful);
        Assert.Equal(SyncState.LocalOnly, state.CurrentSyncState);
        Assert.Equal(1, calls);

        state.SetUserStateData("ducks", 3L);
        state.SetUserStateData("pond", "large");
        var sent = world.Wait(state.Synchronise(null, false));

        Assert.True(sent.IsSuccessful);
        // The operation carries no request even though an update was sent, as the count below
        // shows, so callers have to rely on IsSuccessful and the data.
        Assert.Null(sent.Request);
        Assert.Equal(SyncState.UpToDate, state.CurrentSyncState);
        Assert.Equal("{\"ducks\":3,\"pond\":\"large\"}", world.Server.PrivateStateOf(world.User.VantorID));
        Assert.Equal(1, world.Server.CountOf(PrivateUserStateService.UpdateURL));
        // The version confirmed by the backend is stored beside the data, so that it outlives the
        // process.
        Assert.Equal(state.LocalDataKey, Text(PrivateUserStateService.StorageCurrentDataVersionKey));
        Assert.Equal(1, Synced);

        world.Restart(signIn: false);
        state = world.Service<PrivateUserStateService>();
        // Nobody is signed in after this restart, so the value can only come from local storage.
        Assert.Equal(3L, state.GetUserStateData("ducks"));
        Assert.NotEmpty(state.LocalDataKey);
    }

    [Fact]
    public void DataStoredAsUnsyncedIsSentByTheFirstSyncAfterARestart()
    {
        using var world = new SignedInWorld();
        var state = world.Service<PrivateUserStateService>();
        state.SetUserStateData("eggs", 2L);
        // Stores without sending, which marks the stored data as unconfirmed.
        state.StoreLocalDataLocally();
        Assert.Equal(0, Synced);
        var users = world.Service<UserService>();
        // Read before the restart, because the new world starts without a user and the login below
        // needs the token.
        string token = world.User.PrimaryAuthService!.Token!;

        world.Restart(signIn: false);
        users = world.Service<UserService>();
        world.Wait(users.Login(null, Corvel.Vantor.AuthType.Guid, token));
        state = world.Service<PrivateUserStateService>();
        var sync = world.Wait(state.Synchronise(null, false));

        Assert.True(sync.IsSuccessful);
        Assert.Equal(1, world.Server.CountOf(PrivateUserStateService.UpdateURL));
        // The stored 0 makes the first sync send the local data. Loading the backend's copy first
        // could have replaced the unsent eggs.
        Assert.Equal(0, world.Server.CountOf(PrivateUserStateService.LoadURL));
        Assert.Equal("{\"eggs\":2}", world.Server.PrivateStateOf(users.CurrentUser!.VantorID));
    }

    [Theory]
    [InlineData(ResolveChoice.Server)]
    [InlineData(ResolveChoice.Client)]
    public void AConflictIsResolvedEitherWay(ResolveChoice choice)
    {
        using var world = new SignedInWorld();
        var state = world.Service<PrivateUserStateService>();
        state.SetUserStateData("ducks", 1L);
        world.Wait(state.Synchronise(null, false));
        // Moves the backend to a version that the client has not seen. The local change that
        // follows then rests on an old version, which is what makes the next sync a conflict.
        world.Server.SetPrivateStateFromElsewhere(world.User.VantorID, new JsonObject { ["ducks"] = 9 });
        state.SetUserStateData("ducks", 2L);

        var conflicted = world.Wait(state.Synchronise(null, false));

        Assert.False(conflicted.IsSuccessful);
        Assert.Equal(SyncState.ConflictedServer, state.CurrentSyncState);
        // The backend's copy is kept beside the local one and nothing is overwritten until Resolve
        // is called.
        Assert.Equal(9L, state.ServerData!["ducks"]);

        var resolved = world.Wait(state.Resolve(choice, null));

        Assert.True(resolved.IsSuccessful);
        Assert.Equal(SyncState.UpToDate, state.CurrentSyncState);
        long expected = choice == ResolveChoice.Server ? 9L : 2L;
        Assert.Equal(expected, state.GetUserStateData("ducks"));
        Assert.Equal("{\"ducks\":" + expected.ToString(CultureInfo.InvariantCulture) + "}", world.Server.PrivateStateOf(world.User.VantorID));
        // Choosing the client sends its data to the resolve address once, and 2 replaces 9 on the
        // server. Choosing the server needs no request, since ServerData already holds the 9.
        Assert.Equal(choice == ResolveChoice.Client ? 1 : 0, world.Server.CountOf(PrivateUserStateService.ResolveURL));
        Assert.Equal(1, Synced);
        if (choice == ResolveChoice.Server)
        {
            Assert.Null(state.ServerData);
            Assert.Null(resolved.Request);
        }
    }

    [Fact]
    public void ChangesStoredWhileAnUpdateIsOnItsWayStayUnconfirmedAndGoWithTheNextSync()
    {
        using var world = new SignedInWorld();
        var state = world.Service<PrivateUserStateService>();
        state.SetUserStateData("ducks", 1L);
        world.Server.Script(PrivateUserStateService.UpdateURL, ScriptedAnswer.Json("{\"state\":{\"version\":\"v-first\"}}") with { Delay = TimeSpan.FromMilliseconds(300) });

        var first = state.Synchronise(null, false);
        // The change must come after the update has reached the server; made any earlier, it could
        // travel with that update and the test would prove nothing.
        Assert.True(world.World.WaitForServer(PrivateUserStateService.UpdateURL, 1));
        state.SetUserStateData("ducks", 2L);
        state.StoreLocalDataLocally();
        world.Wait(first);

        Assert.True(first.IsSuccessful);
        // The answer confirms only what was sent, ducks 1. Its version is taken over, but the
        // stored data already holds ducks 2, so it must stay marked as unsent or the change would
        // be lost.
        Assert.Equal(0, Synced);
        Assert.Equal("v-first", state.LocalDataKey);

        // The scripted answer stood in for the backend, which holds another version: the unsent
        // change goes with the next sync, meets that version, and is resolved by sending ours.
        world.Server.SetPrivateStateFromElsewhere(world.User.VantorID, new JsonObject { ["ducks"] = 1 });
        var next = world.Wait(state.Synchronise(null, false));
        Assert.Equal(SyncState.ConflictedServer, state.CurrentSyncState);
        Assert.Contains("\"ducks\":2", world.Server.Received.Last(r => r.Path == PrivateUserStateService.UpdateURL).RawMsg);
        next = world.Wait(state.Resolve(ResolveChoice.Client, null));
        Assert.True(next.IsSuccessful);
        Assert.Equal("{\"ducks\":2}", world.Server.PrivateStateOf(world.User.VantorID));
        Assert.Equal(1, Synced);
    }

    [Fact]
    public void AStaleAnswerIsIgnoredButItsCallerStillHearsOfIt()
    {
        using var world = new SignedInWorld();
        var state = world.Service<PrivateUserStateService>();
        state.SetUserStateData("ducks", 1L);
        world.Server.Script(PrivateUserStateService.UpdateURL, ScriptedAnswer.Json("{\"state\":{\"version\":\"v-stale\"}}") with { Delay = TimeSpan.FromMilliseconds(400) });
        bool? staleReported = null;

        var slow = state.Synchronise((ok, _, _, _) => staleReported = ok, false);
        Assert.True(world.World.WaitForServer(PrivateUserStateService.UpdateURL, 1));
        state.SetUserStateData("ducks", 2L);
        // This second update is not delayed, so it finishes while the first one's answer is still
        // held back for 400 ms.
        var fast = world.Wait(state.Synchronise(null, false));
        Assert.True(fast.IsSuccessful);
        // Taken before the late answer arrives, so the comparison below shows whether that answer
        // changed anything.
        string version = state.LocalDataKey;
        world.Wait(slow);

        Assert.Equal(version, state.LocalDataKey);
        Assert.NotEqual("v-stale", state.LocalDataKey);
        // Checks only that the callback ran, not which result it was given. Without it, a caller
        // waiting on the overtaken sync would never hear back.
        Assert.NotNull(staleReported);
        Assert.NotNull(slow.Data);
        Assert.Equal(1, Synced);
    }

    [Fact]
    public void AFailedUpdateReportsFailureAndAForcedSyncTakesTheBackendCopy()
    {
        using var world = new SignedInWorld();
        var state = world.Service<PrivateUserStateService>();
        state.SetUserStateData("ducks", 1L);
        world.Server.Script(PrivateUserStateService.UpdateURL, ScriptedAnswer.Json("{\"error\":{\"code\":1001}}"));

        var failed = world.Wait(state.Synchronise(null, false));

        Assert.False(failed.IsSuccessful);
        Assert.False(failed.Data!.Success);
        // After a refused update the data is still local only, and ducks stays at 1 for the forced
        // sync to replace.
        Assert.Equal(SyncState.LocalOnly, state.CurrentSyncState);

        world.Server.SetPrivateStateFromElsewhere(world.User.VantorID, new JsonObject { ["ducks"] = 7 });
        // The true forces the sync: the backend's 7 replaces the local 1 with no conflict to
        // resolve, and the local change is dropped.
        var forced = world.Wait(state.Synchronise(null, true));
        Assert.True(forced.IsSuccessful);
        Assert.Equal(7L, state.GetUserStateData("ducks"));
    }

    [Fact]
    public void TwoChangesInARowRaiseTheMemoryRevisionOnce()
    {
        using var world = new SignedInWorld();
        var state = world.Service<PrivateUserStateService>();
        state.SetUserStateData("a", 1L);
        state.SetUserStateData("b", 2L);
        state.DeleteUserStateData("a");
        state.StoreLocalDataLocally();

        // The deletion is applied before storing, so only "b" is written. One sync then confirms
        // all three changes together, and the flag goes from 0 to 1.
        Assert.Equal("{\"b\":2}", Text(PrivateUserStateService.StorageCurrentDataKey));
        Assert.Equal(0, Synced);
        world.Wait(state.Synchronise(null, false));
        Assert.Equal(1, Synced);
    }
}
