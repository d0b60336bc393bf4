/*
 * Drives a player's sign-in against a scripted connection and checks which requests leave, in what
 * order, and where the session token ends up. A case builds an AccountTestWorld, scripts the
 * answers by request path inside Boot, and then usually calls SignIn, which lets the exchange run.
 * Sent and SentPaths record the requests in order, so cases pick them out by index or compare
 * whole sequences. Credentials, the key-value store, the log and the captured events are then read
 * to see what was kept and what must not show the token.
 */
using System.Text;
using Corvel.Analytics;
using Corvel.Core.Storage;
using Corvel.Vantor;
using Engine;

namespace Game.Tests.Account;

public sealed class SignInTests
{
    [Fact]
    public void FirstStartCreatesAnAccountKeepsItsTokenThenLogsInOnce()
    {
        using var world = new AccountTestWorld();
        world.Boot(c =>
        {
            c.Answers["/user/login/create"] = _ => ScriptedConnection.Created(42, "tok-first-5c1d");
            c.Answers["/user/login/login"] = _ => ScriptedConnection.LoggedIn(42, "tok-first-5c1d");
            c.Answers["/app_config/get"] = _ => (null, "{\"resources\":[]}");
        });
        // Boot opens the connection once but sends nothing; the requests below all come from
        // SignIn.
        Assert.Equal(1, world.Connection.Connects);
        Assert.Empty(world.Connection.Sent);

        world.SignIn();

        // Creation and the configuration request go out in the same step; the login follows the creation's answer.
        Assert.Equal(new[] { "/user/login/create", "/app_config/get", "/user/login/login", "/user/login/friendslist", "/device/set" }, world.Connection.SentPaths);
        // Index 2 is the login, because creation and the configuration request take 0 and 1.
        var login = (Dictionary<string, object?>)world.Connection.Sent[2].RequestData["login"]!;
        Assert.Equal(new object?[] { "android", "guid", "tok-first-5c1d" }, login.Values);
        Assert.False(world.Connection.Sent[2].RequiresSession);
        Assert.True(world.Credentials.TryGetToken(out string kept));
        Assert.Equal("tok-first-5c1d", kept);
        Assert.Equal(42, world.Users.UserVantorID);
        // The token has just been read from the credentials, so this makes sure that no copy was
        // written under the store's legacy key.
        Assert.False(KeyValueStorage.Contains(Profile.UserManager.LegacySessionTokenKey));

        // The device id waits for the player's answer on identifiers; limited tracking withholds the advertising id.
        Assert.Empty(world.Events.Named("User Info"));
        Analytics.SetIdentifierConsent(IdentifierConsent.Allowed);
        var info = Assert.Single(world.Events.Named("User Info"));
        Assert.Equal("42", info["VantorID"]);
        Assert.Equal(AccountTestWorld.DeviceId, info["publisherID"]);
        Assert.Equal("Pixel Test", info["Device"]);
        Assert.Equal("phone", info["FormFactor"]);
        // The attribute is present and holds the text "null", not a null reference.
        Assert.Equal("null", info["AdvertizingID"]);
        Assert.True(info.ContainsKey("Timezone"));

        // "LastVantorId" was flushed: a restarted store reads it back.
        world.RestartStore();
        // The default of 0 differs from the expected 42, so a key lost in the restart fails here.
        Assert.Equal(42L, (long)KeyValueStorage.GetValue(Profile.UserManager.LastVantorIdKey, 0L));
    }

    [Fact]
    public void ALaterStartLogsInWithTheKeptTokenAndCreatesNothing()
    {
        // Both worlds use this one directory, which is how state passes from the first start to
        // the second; the new GUID keeps separate runs apart.
        string directory = Path.Combine(Path.GetTempPath(), "account-two-starts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        try
        {
            // The inner block disposes the first world before the second opens the same directory.
            using (var first = new AccountTestWorld(dataDirectory: directory))
            {
                first.Boot(c =>
                {
                    c.Answers["/user/login/create"] = _ => ScriptedConnection.Created(9001, "tok-kept-77");
                    c.Answers["/user/login/login"] = _ => ScriptedConnection.LoggedIn(9001, "tok-kept-77");
                });
                first.SignIn();
            }

            using var second = new AccountTestWorld(dataDirectory: directory);
            second.Boot(c => c.Answers["/user/login/login"] = _ => ScriptedConnection.LoggedIn(9001, "tok-kept-77"));
            // SignIn has not been called yet, so this id comes from what the first start left
            // behind, not from a login answer.
            Assert.Equal(9001, second.Users.UserVantorID);
            // Consent is given before signing in here, so "User Info" needs no later step, unlike
            // in the first-start case.
            Analytics.SetIdentifierConsent(IdentifierConsent.Allowed);
            second.SignIn();

            // With a kept token the login no longer waits for a creation answer, so it goes out
            // first, ahead of the configuration request.
            Assert.Equal(new[] { "/user/login/login", "/app_config/get", "/user/login/friendslist", "/device/set" }, second.Connection.SentPaths);
            Assert.Equal("tok-kept-77", ScriptedConnection.LoginToken(second.Connection.Sent[0]));
            Assert.Single(second.Events.Named("User Info"));
        }
        finally
        {
            // The second world is declared inside the try block, so it is disposed before this
            // deletion runs.
            Directory.Delete(directory, recursive: true);
        }
    }

    /// <summary>
    /// Each row pairs a failure with the paths that may be sent. A failed creation stops before the
    /// login, giving two paths; a failed login adds the third, and the friends list and device
    /// requests do not follow. The names must match the strings compared in the test, because an
    /// unmatched name falls through to the last branches, as "login success without a user" does on
    /// purpose.
    /// </summary>
    public static TheoryData<string, string[]> Failures => new()
    {
        { "create refused", new[] { "/user/login/create", "/app_config/get" } },
        { "create without a token", new[] { "/user/login/create", "/app_config/get" } },
        { "login refused", new[] { "/user/login/create", "/app_config/get", "/user/login/login" } },
        { "login success without a user", new[] { "/user/login/create", "/app_config/get", "/user/login/login" } },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailedCreationOrLoginIsLoggedWithoutTheTokenAndNeverRetried(string failure, string[] expectedPaths)
    {
        using var world = new AccountTestWorld();
        const string token = "tok-secret-41";
        world.Boot(c =>
        {
            c.Answers["/user/login/create"] = _ => failure switch
            {
                "create refused" => ScriptedConnection.Failed(Error.Unknown),
                "create without a token" => (null, "{\"user\":{\"id\":5,\"name\":\"\",\"alias\":\"\"}}"),
                _ => ScriptedConnection.Created(5, token),
            };
            // In the last branch the user record sits under "login" instead of at the top level,
            // where the creation answer has it. It is built with the token, so writing this answer
            // to the log would break the final check.
            c.Answers["/user/login/login"] = _ => failure == "login refused"
                ? ScriptedConnection.Failed(Error.Unknown)
                : (null, $"{{\"login\":{{\"user\":{ScriptedConnection.UserRecord(5, token)}}}}}");
        });

        world.SignIn();
        // Losing and regaining the connection later starts nothing new.
        world.Connection.LoseNetwork();
        world.SignIn();

        Assert.Equal(expectedPaths, world.Connection.SentPaths);
        Assert.Empty(world.Events.Named("User Info"));
        // Only messages tagged "[Account]" count. SignIn has run twice by now, so a single warning
        // also shows that the second run did not fail again.
        var warnings = world.Log.Messages(LogSeverity.Warning).Where(m => m.Contains("[Account]", StringComparison.Ordinal)).ToList();
        Assert.Single(warnings);
        Assert.DoesNotContain(world.Log.Lines, l => l.Message.Contains(token, StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutAReadyConnectionThePlayerStaysSignedOut()
    {
        using var world = new AccountTestWorld();
        world.Boot();
        // Frames pass without SignIn being called, so time alone must not start a request; the
        // user id stays 0 and no token is kept.
        world.Host.StepFrames(10);
        Assert.Empty(world.Connection.Sent);
        Assert.Equal(0, world.Users.UserVantorID);
        Assert.False(world.Credentials.TryGetToken(out _));
    }

    [Fact]
    public void TheTokenStaysOutOfTheStoreTheLogAndEveryEvent()
    {
        using var world = new AccountTestWorld();
        // The token is distinctive so that the searches below cannot match unrelated text by
        // chance.
        const string token = "tok-never-seen-e81f0a";
        world.Boot(c =>
        {
            c.Answers["/user/login/create"] = _ => ScriptedConnection.Created(3, token);
            c.Answers["/user/login/login"] = _ => ScriptedConnection.LoggedIn(3, token);
        });
        world.SignIn();
        // An event, a pause and a store restart after login widen what the checks cover: an event
        // sent while signed in, and the files as they stand after those steps.
        new Corvel.Analytics.AnalyticEvent("Progress", true).Send();
        world.Host.Pause(true);
        world.Host.Pause(false);
        world.RestartStore();

        byte[] needle = Encoding.UTF8.GetBytes(token);
        // The files are searched as raw bytes, so the result does not depend on how the store
        // reads its own format; the pattern also takes in names that continue after
        // "Shared.storage".
        foreach (string file in Directory.GetFiles(world.Host.DataDirectory, "Shared.storage*"))
        {
            Assert.Equal(-1, File.ReadAllBytes(file).AsSpan().IndexOf(needle));
        }
        Assert.DoesNotContain(world.Log.Lines, l => l.Message.Contains(token, StringComparison.Ordinal));
        Assert.DoesNotContain(world.Events.Events.SelectMany(e => e.Attributes.Values), v => v is string s && s.Contains(token, StringComparison.Ordinal));
        Assert.DoesNotContain(KeyValueStorage.GetKeySpace(), p => p.Value is SingleValue v && v.Get().ToString() == token);
    }
}
