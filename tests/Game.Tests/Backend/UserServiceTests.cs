/*
 * Checks how UserService turns backend answers into its current user and friends list, and which
 * events it raises on the way. Each test takes a booted world and its service from Ready, scripts
 * the server's answers per path, calls the service and then pumps the world until the operation or
 * its effect shows. Answers must be scripted before the call that consumes them, and several
 * answers for one path are handed out in request order. Ready passes ownership of the world on, so
 * each test disposes it in its own using block.
 */
using BackendLoopback;
using Corvel.Vantor;
using Corvel.Vantor.Services;

namespace Game.Tests.Backend;

public sealed class UserServiceTests
{
    /// <summary>
    /// An entry the friends list accepts: the name may be empty and no service need be primary, as
    /// long as alias and services are there.
    /// </summary>
    private const string Friend = "{\"id\":7,\"name\":\"\",\"alias\":\"F\",\"services\":[{\"type\":\"guid\",\"id\":\"g7\",\"primary\":false}]}";

    /// <summary>
    /// The default service has a token but is not flagged primary, and a login with it still yields
    /// "g" as the primary service. The "no primary method" row drops both the token and the flag,
    /// and that login fails.
    /// </summary>
    private static string Record(long id, string services = "[{\"type\":\"guid\",\"id\":\"g\",\"token\":\"tok\",\"primary\":false}]")
        => "{\"id\":" + id + ",\"name\":\"n\",\"alias\":\"a\",\"services\":" + services + "}";

    /// <summary>
    /// The session id is built from the user id, so LoginAnswer(1) carries "s1" and a request can
    /// be matched to the login it followed. The attach answer needs "bind" as its outer key instead
    /// of "login".
    /// </summary>
    private static string LoginAnswer(long id, string key = "login") => "{\"" + key + "\":{\"user\":" + Record(id) + ",\"session_id\":\"s" + id + "\"}}";

    private static (BackendTestWorld World, UserService Users) Ready()
    {
        var world = new BackendTestWorld();
        world.BootReady();
        return (world, world.Manager.GetService<UserService>()!);
    }

    /// <summary>
    /// Each row spoils one thing in an otherwise good answer; the first column serves only as the
    /// assertion message.
    /// </summary>
    public static TheoryData<string, string> FailedLogins => new()
    {
        { "no primary method", "{\"login\":{\"user\":" + Record(5, "[{\"type\":\"guid\",\"id\":\"g\"}]") + ",\"session_id\":\"s\"}}" },
        { "no session id", "{\"login\":{\"user\":" + Record(5) + "}}" },
        { "a user without an alias", "{\"login\":{\"user\":{\"id\":5,\"name\":\"n\"},\"session_id\":\"s\"}}" },
        { "a refusal", "{\"error\":{\"code\":50001}}" },
    };

    [Theory]
    [MemberData(nameof(FailedLogins))]
    public void ALoginAnswerWithoutAUsableUserFailsAndKeepsTheCurrentUser(string what, string answer)
    {
        var (world, users) = Ready();
        using (world)
        {
            // The good answer goes to the first login, so that there is a current user for the bad
            // second answer to leave alone.
            world.Server.Script("/user/login/login", ScriptedAnswer.Json(LoginAnswer(1)), ScriptedAnswer.Json(answer));
            users.Login(null, AuthType.Guid, "t");
            Assert.True(world.PumpUntil(() => users.CurrentUser != null));
            var first = users.CurrentUser;

            var operation = users.Login(null, AuthType.Guid, "t");
            // Waits on the operation itself, because a failed login changes nothing else that
            // could be waited for.
            Assert.True(world.PumpUntil(() => operation.IsComplete), what);

            Assert.False(operation.Data!.Success, what);
            Assert.Same(first, users.CurrentUser);
        }
    }

    [Fact]
    public void EachLoginMakesAFreshUserCurrentInOrderAndAsksForItsFriends()
    {
        var (world, users) = Ready();
        using (world)
        {
            // The second id is above int.MaxValue (2,147,483,647), so it comes through intact only
            // if ids stay 64-bit all the way.
            world.Server.Script("/user/login/login", ScriptedAnswer.Json(LoginAnswer(1)), ScriptedAnswer.Json(LoginAnswer(4_000_000_000)));
            // The bare 5 is not an object and is skipped without failing the list, which leaves
            // one friend.
            world.Server.Script("/user/login/friendslist", ScriptedAnswer.Json("{\"friends\":[" + Friend + ",5]}"), ScriptedAnswer.Json("{\"friends\":[]}"));
            var order = new List<string>();
            users.LoginChanged += u => order.Add("event " + u!.VantorID);
            users.FriendsUpdated += f => order.Add("friends " + f.Count);

            // Declared before the call so the callback can read the operation. The callback has to
            // run after Login returns, or first would still be null; "callback True" then shows
            // the operation is complete by that time.
            AsyncVantorOperation<UserOpCompleted>? first = null;
            first = users.Login((ok, u, _) => order.Add("callback " + first!.IsComplete), AuthType.Guid, "t");
            // Waiting for the first friends list keeps the events of the two logins from mixing in
            // the recorded order.
            Assert.True(world.PumpUntil(() => users.CurrentUserFriends.Count == 1));
            users.Login(null, AuthType.Guid, "t");
            // The server counts a request before the client has handled its answer, so the fifth
            // recorded entry is awaited too.
            Assert.True(world.PumpUntil(() => world.Server.CountOf("/user/login/friendslist") == 2 && order.Count == 5));

            Assert.Equal(new[] { "callback True", "event 1", "friends 1", "event 4000000000", "friends 0" }, order);
            Assert.Equal(4_000_000_000, users.CurrentUser!.VantorID);
            Assert.Equal("s4000000000", users.CurrentUser.SessionID);
            Assert.Equal("g", users.CurrentUser.PrimaryAuthService!.ID);
            Assert.Contains("\"session_id\":\"s1\"", world.Server.Received.First(r => r.Path == "/user/login/friendslist").RawMsg);
        }
    }

    [Fact]
    public void AFriendsAnswerWithABadEntryFailsAndKeepsThePreviousFriends()
    {
        var (world, users) = Ready();
        using (world)
        {
            world.Server.Script("/user/login/login", ScriptedAnswer.Json(LoginAnswer(1)));
            // The login's own friends request uses up the first list; the explicit update gets the
            // second, whose entry 8 lacks alias and services.
            world.Server.Script("/user/login/friendslist", ScriptedAnswer.Json("{\"friends\":[" + Friend + "]}"), ScriptedAnswer.Json("{\"friends\":[" + Friend + ",{\"id\":8,\"name\":\"\"}]}"));
            users.Login(null, AuthType.Guid, "t");
            Assert.True(world.PumpUntil(() => users.CurrentUserFriends.Count == 1));
            var kept = users.CurrentUserFriends;
            int events = 0;
            // Subscribed after the first list has arrived, so only the failing update could raise
            // the count.
            users.FriendsUpdated += _ => events++;
            List<User>? given = null;

            var operation = users.UpdateCurrentFriends((ok, list, _) => given = list);
            Assert.True(world.PumpUntil(() => operation.IsComplete));

            Assert.False(operation.Data!.Success);
            // The callback still receives the one readable friend, although the operation fails
            // and the service keeps its old list.
            Assert.Single(given!);
            Assert.Same(kept, users.CurrentUserFriends);
            Assert.Equal(0, events);
        }
    }

    [Fact]
    public void UpgradeAttachAndAliasModifyTheUserAndLogoutForgetsIt()
    {
        var (world, users) = Ready();
        using (world)
        {
            world.Server.Script("/user/login/login", ScriptedAnswer.Json(LoginAnswer(1)));
            world.Server.Script("/user/login/upgrade", ScriptedAnswer.Json(LoginAnswer(2)));
            world.Server.Script("/user/login/attach", ScriptedAnswer.Json(LoginAnswer(3, "bind")));
            world.Server.Script("/user/alias", ScriptedAnswer.Json("{\"alias\":\"Quack\"}"));
            // Enough empty lists for login, upgrade and attach to ask once each.
            world.Server.Script("/user/login/friendslist", Enumerable.Repeat(ScriptedAnswer.Json("{\"friends\":[]}"), 3).ToArray());
            var modified = new List<long>();
            var logins = new List<User?>();
            users.UserModified += u => modified.Add(u!.VantorID);
            users.LoginChanged += logins.Add;

            Complete(world, users.Login(null, AuthType.Guid, "t"));
            Complete(world, users.UpgradeUser(null, AuthType.Facebook, "fb"));
            Complete(world, users.AttachService(null, AuthType.Google, "gg"));
            Complete(world, users.ChangeCurrentUserAlias("Quack", null));
            users.Logout();

            // Upgrade brings user 2 and attach user 3; the alias change keeps id 3 and reports it
            // again. The plain login raises LoginChanged instead.
            Assert.Equal(new long[] { 2, 3, 3 }, modified);
            Assert.Equal(2, logins.Count);
            Assert.Null(logins[1]);
            Assert.Null(users.CurrentUser);
            // The upgrade is sent under the session of user 1, since "s2" arrives only with its
            // answer.
            Assert.StartsWith("{\"login\":{\"type\":\"facebook\",\"token\":\"fb\"},\"session_id\":\"s1\",", world.Server.Received.Single(r => r.Path == "/user/login/upgrade").RawMsg);
        }
    }

    [Fact]
    public void SettingTheCurrentUserExternallyTwiceRaisesOneNotification()
    {
        var (world, users) = Ready();
        using (world)
        {
            var user = new User(AuthType.Guid, "g", "t") { SessionID = "s" };
            int events = 0;
            users.LoginChanged += _ => events++;

            users.SetCurrentUserExternal(user);
            // Setting the same user again must not raise a second LoginChanged.
            users.SetCurrentUserExternal(user);

            Assert.Equal(1, events);
            Assert.True(user.IsAnonymous);
            // A user set from outside also triggers a friends request, though no login went to the
            // server.
            Assert.True(world.WaitForServer("/user/login/friendslist", 1));
        }
    }

    private static void Complete<T>(BackendTestWorld world, AsyncVantorOperation<T> operation)
    {
        // Completion is asserted before success, so a timeout fails here and not as an
        // unsuccessful operation.
        Assert.True(world.PumpUntil(() => operation.IsComplete));
        Assert.True(operation.IsSuccessful);
    }
}
