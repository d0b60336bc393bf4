/*
 * Runs the authentication service against a loopback server inside a booted test world. A call
 * either fails its local checks, logs the reason and returns null, or returns an operation that
 * completes while the world is pumped. The tests start from Ready, wait through Await or
 * AwaitMaybe, then inspect the result, the requests the server received and the log. Server
 * answers can be scripted per path to feed in errors or malformed account records. Tokens and
 * session ids are checked to stay out of the log.
 */
using BackendLoopback;
using Corvel.Vantor;
using Corvel.Vantor.Services;
using Corvel.Vantor.Services.Auth;
using Engine;

namespace Game.Tests.Backend;

public sealed class AuthServiceTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose it, which is why the tests wrap it in a
    /// using block. The service is fetched only after booting.
    /// </summary>
    private static (BackendTestWorld World, AuthService Auth) Ready()
    {
        var world = new BackendTestWorld();
        world.BootReady();
        return (world, world.Manager.GetService<AuthService>()!);
    }

    /// <summary>
    /// For calls expected to succeed. Data is returned without a null check, so a failed operation
    /// would surface later as a null reference; use AwaitMaybe where failure is a valid outcome.
    /// </summary>
    private static T Await<T>(BackendTestWorld world, AsyncVantorOperation<T?>? operation)
        where T : class
    {
        Assert.NotNull(operation);
        // Nothing else drives the world here, so the operation is pumped to its end; a false
        // result fails the test.
        Assert.True(world.PumpUntil(() => operation!.IsComplete));
        return operation!.Data!;
    }

    /// <summary>
    /// Like Await, but keeps a null result visible to the caller, as when an account record cannot
    /// be read.
    /// </summary>
    private static T? AwaitMaybe<T>(BackendTestWorld world, AsyncVantorOperation<T?>? operation)
        where T : class
    {
        Assert.NotNull(operation);
        Assert.True(world.PumpUntil(() => operation!.IsComplete));
        return operation!.Data;
    }

    [Fact]
    public void AnAnonymousCreateThenLoginMakesTheUserCurrentInBothServices()
    {
        var (world, auth) = Ready();
        using (world)
        {
            var users = world.Manager.GetService<UserService>()!;
            int changes = 0;
            users.LoginChanged += _ => changes++;
            Corvel.Vantor.Services.Auth.Account? created = null;
            User? createdUser = null;

            // The callback's user is kept because the login below needs the token that the server
            // issued to it.
            Await(world, auth.Create("", AuthType.Guid, (ok, a, u, _) => (created, createdUser) = (a, u)));
            var result = Await(world, auth.Login(createdUser!.PrimaryAuthService!.Token!, AuthType.Guid, "", null));

            Assert.NotNull(created!.PrimaryAuthMethod);
            // The token passed to Create was empty, and the request must then have no payload
            // field at all.
            Assert.DoesNotContain("\"payload\"", world.Server.Received.Single(r => r.Path == "/user/v1/create").RawMsg);
            Assert.Contains("\"platform\":\"android\"", world.Server.Received.Single(r => r.Path == "/user/v1/login").RawMsg);
            Assert.True(result.IsAuthenticated);
            Assert.Equal(1, result.SessionCount);
            // Same object, not just equal: both services have to share one user instance.
            Assert.Same(result.User, auth.CurrentUser);
            Assert.Same(result.User, users.CurrentUser);
            // Create and login together raise LoginChanged once.
            Assert.Equal(1, changes);
            Assert.True(world.Log.Lines.All(l => !l.Message.Contains(result.SessionId)));
        }
    }

    /// <summary>
    /// Columns are the call, the token, the type and the expected error. An empty token is refused
    /// for Facebook, while the test above creates a guid account with one. The attach and upgrade
    /// rows have a valid token, so only the missing login can stop them.
    /// </summary>
    public static TheoryData<string, string, string, string> RefusedCalls => new()
    {
        { "login", "tok", "gamecentre", "Authentication type must be guid or facebook." },
        { "login", "", AuthType.Facebook, "Authentication token is not given." },
        { "create", "", AuthType.Facebook, "Authentication token is not given." },
        { "attach", "tok", AuthType.Facebook, "Need to log in first" },
        { "upgrade", "tok", AuthType.Facebook, "Need to log in first" },
        { "find", "", "odin1_id", "Device ID (UDID) is not given." },
    };

    [Theory]
    [MemberData(nameof(RefusedCalls))]
    public void CallsThatFailTheirChecksSendNothingAndSayWhy(string call, string token, string type, string message)
    {
        var (world, auth) = Ready();
        using (world)
        {
            // Upgrade and FindUsers take the type before the token, the reverse of the other
            // calls. Both are strings, so a swap would still compile.
            object? operation = call switch
            {
                "login" => auth.Login(token, type, null),
                "create" => auth.Create(token, type, null),
                "attach" => auth.Attach(token, type, null),
                "upgrade" => auth.Upgrade(type, token, null),
                _ => auth.FindUsers(type, token, null),
            };

            Assert.Null(operation);
            Assert.True(world.Log.Contains(LogSeverity.Error, message));
            // The one request besides /time comes from booting; a refused call that still sent
            // something would make it two.
            Assert.Single(world.Server.Received, r => r.Path != "/time");
        }
    }

    [Fact]
    public void GoogleSignInPassesTheChecksAndGameCentreChecksItsFieldsInOrder()
    {
        var (world, auth) = Ready();
        using (world)
        {
            world.Server.Script("/user/v1/login", ScriptedAnswer.Json("{\"error\":{\"code\":50001}}"));
            // A returned operation is proof enough that the checks passed, so its answer is not
            // awaited.
            Assert.NotNull(auth.Login("tok", AuthType.Google, null));
            Assert.Null(auth.Login(new AppleGameCentreParams("https://k", "bundle", "p", 0, "salt", "sig", "android"), null));
            Assert.True(world.Log.Contains(LogSeverity.Error, "Timestamp is wrong."));
            // Timestamp 5 passes the check that 0 failed, so the empty platform is now the reason
            // reported.
            Assert.Null(auth.Login(new AppleGameCentreParams("https://k", "bundle", "p", 5, "salt", "sig", ""), null));
            Assert.True(world.Log.Contains(LogSeverity.Error, "Platform is not given."));
        }
    }

    /// <summary>
    /// Secret values in the records start with "secret-", so one search of the log covers tokens
    /// and salts alike. The readable rows also show that hasapp may be a boolean or the text
    /// "true".
    /// </summary>
    public static TheoryData<string, string, bool> AccountAnswers => new()
    {
        // the user record of a login answer, whether it reads
        { "ids beyond 32 bits", "{\"id\":4000000000,\"name\":\"n\",\"alias\":\"a\",\"hasapp\":false,\"services\":[{\"id\":\"1\",\"type\":\"guid\",\"token\":\"secret-tok\",\"primary\":true}]}", true },
        { "two primaries", "{\"id\":1,\"name\":\"n\",\"alias\":\"a\",\"hasapp\":\"true\",\"services\":[{\"id\":\"1\",\"type\":\"guid\",\"token\":\"secret-tok\",\"primary\":true},{\"id\":\"2\",\"type\":\"facebook\",\"token\":\"secret-fb\",\"primary\":true}]}", true },
        { "no services", "{\"id\":1,\"name\":\"n\",\"alias\":\"a\",\"hasapp\":true}", false },
        { "a method that is not an object", "{\"id\":1,\"name\":\"n\",\"alias\":\"a\",\"hasapp\":true,\"services\":[5]}", false },
        { "a method without its token", "{\"id\":1,\"name\":\"n\",\"alias\":\"a\",\"hasapp\":true,\"services\":[{\"id\":\"1\",\"type\":\"guid\",\"primary\":true,\"salt\":\"secret-salt\"}]}", false },
        { "an id that is text", "{\"id\":\"x\",\"name\":\"n\",\"alias\":\"a\",\"hasapp\":true,\"services\":[{\"id\":\"1\",\"type\":\"guid\",\"token\":\"secret-tok\"}]}", false },
    };

    [Theory]
    [MemberData(nameof(AccountAnswers))]
    public void AccountRecordsAreReadStrictlyAndNeverLoggedWithTheirTokens(string what, string record, bool reads)
    {
        var (world, auth) = Ready();
        using (world)
        {
            // The session id has the same prefix and falls under the same log check.
            world.Server.Script("/user/v1/login", ScriptedAnswer.Json("{\"login\":{\"user\":" + record + ",\"session_id\":\"secret-session\"}}"));

            var result = AwaitMaybe(world, auth.Login("tok", AuthType.Guid, null));

            Assert.Equal(reads, result != null);
            if (reads)
            {
                Assert.True(result!.Account.Id > 0, what);
                // 4000000000 is above the int limit of 2147483647, so the id has to be read as a
                // long.
                Assert.Equal(record.Contains("4000000000") ? 4_000_000_000 : 1, result.Account.Id);
                // With two methods marked primary the later one wins: guid comes first in that
                // record, yet facebook is expected.
                Assert.Equal(record.Contains("secret-fb") ? "facebook" : "guid", result.Account.PrimaryAuthMethod!.AuthType);
            }
            else
            {
                // A record that cannot be read must not leave a half-built user signed in.
                Assert.Null(auth.CurrentUser);
                Assert.True(world.Log.Contains(LogSeverity.Error, "Account intantiation fails."), what);
            }
            Assert.DoesNotContain(world.Log.Lines, l => l.Message.Contains("secret-"));
        }
    }

    [Fact]
    public void UpgradeAttachFindAndFriendsRunAgainstTheSignedInAccount()
    {
        var (world, auth) = Ready();
        using (world)
        {
            User? user = null;
            Await(world, auth.Create("", AuthType.Guid, (_, _, u, _) => user = u));
            // Attach and Upgrade are refused without a login, so this has to come first.
            Await(world, auth.Login(user!.PrimaryAuthService!.Token!, AuthType.Guid, null));

            var upgraded = Await(world, auth.Upgrade(AuthType.Facebook, "fb-1", null));
            var attached = Await(world, auth.Attach("g-1", AuthType.Google, null));
            var friends = Await(world, auth.Friends(null));
            var found = Await(world, auth.FindUsers("odin1_id", "nobody", null));

            // Upgrading moves the primary method from guid to the new type.
            Assert.Equal("facebook", upgraded.Account.PrimaryAuthMethod!.AuthType);
            Assert.Equal("google_sign_in", attached.AuthType);
            // The session returned by the upgrade must also be the one the current user holds,
            // even after the attach.
            Assert.Equal(upgraded.SessionId, auth.CurrentUser!.SessionID);
            Assert.Empty(friends);
            Assert.Empty(found);
        }
    }
}
