/*
 * Runs a first start of the game against the loopback backend and follows the login token to the
 * places it could end up. One test boots the world with a UserManager, waits for the start-up
 * requests and then searches the log, the analytics events, the saved files and the support link
 * for the token. The smaller tests pin down the digest used in that link and the case where nobody
 * has logged in. Much of the state involved is static, so it is reset before the run and again in
 * the finally block.
 */
using System.Web;
using Corvel.Analytics;
using Corvel.Core;
using Corvel.Core.Storage;
using Corvel.Vantor;
using Corvel.Vantor.Services;
using Engine;
using Profile;
using Tav;

namespace Game.Tests.Backend;

public sealed class SignInAgainstLoopbackTests
{
    [Fact]
    public void AFirstStartCreatesAnAccountLogsInAndFetchesTheRemoteConfigWithoutLoggingTheToken()
    {
        SingletonSlots.ResetAllForTests();
        ColonySeam.Reset();
        Links.ResetForTests();
        using var world = new BackendTestWorld();
        KeyValueStorage.Existing?.Dispose();
        Analytics.Reset();
        var events = new CapturingAnalyticsProvider();
        Analytics.ConfigureProviders(events);
        UserManager? users = null;
        try
        {
            // The account component is added while the world boots and is given the manager as its
            // connection. Automatic connecting is off, so Boot itself does not open the
            // connection.
            world.Boot(
                m =>
                {
                    users = new SceneObject("Account").AddComponent<UserManager>();
                    users.Connection = m;
                },
                autoConnect: false);

            // Waits for three separate requests, because the comparison below needs the complete
            // set and they need not arrive together.
            Assert.True(world.PumpUntil(() => world.Server.CountOf("/app_config/get") == 1 && world.Server.CountOf("/user/login/friendslist") == 1 && world.Server.CountOf("/device/set") == 1));

            var paths = world.Server.Received.Select(r => r.Path).ToList();
            // Sorted because the arrival order may vary. The comparison still proves that each
            // path was requested exactly once; the one order that matters, create before login, is
            // checked next.
            Assert.Equal(new[] { "/app_config/get", "/device/set", "/handshake", "/time", "/user/login/create", "/user/login/friendslist", "/user/login/login" }, paths.Order(StringComparer.Ordinal));
            Assert.True(paths.IndexOf("/user/login/create") < paths.IndexOf("/user/login/login"));
            Assert.Contains(world.Log.Lines, l => l.Message.Contains("Signed in to the backend as"));
            Assert.All(world.Server.Received, r => Assert.True(r.SignatureValid));
            var user = world.Manager.GetService<UserService>()!.CurrentUser!;
            string token = user.PrimaryAuthService!.Token!;
            Assert.True(users!.CredentialStore.TryGetToken(out string stored));
            Assert.Equal(token, stored);
            Assert.DoesNotContain(world.Log.Lines, l => l.Message.Contains(token) || l.Message.Contains(user.SessionID));
            // "User Info" carries the device id, so it waits for the player's answer on identifiers.
            Analytics.SetIdentifierConsent(IdentifierConsent.Allowed);
            Assert.Contains(events.Events, e => e.Name == "User Info");
            Assert.DoesNotContain(events.Events, e => e.Attributes.Values.Any(v => v.ToString()!.Contains(token)));

            // The token lives in the owner-only credential file and in no other saved file.
            KeyValueStorage.Flush();
            byte[] tokenBytes = System.Text.Encoding.UTF8.GetBytes(token);
            foreach (string file in Directory.EnumerateFiles(world.Host.DataDirectory, "*", SearchOption.AllDirectories))
            {
                // The store's lock file is empty and held open for the store's life.
                if (file.EndsWith(".lock", StringComparison.Ordinal))
                {
                    continue;
                }
                // Searches the raw bytes, so the token is found in text and binary files alike as
                // long as it is stored as plain UTF-8.
                bool holds = File.ReadAllBytes(file).AsSpan().IndexOf(tokenBytes) >= 0;
                // Checks both directions at once: the credential file must contain the token and
                // every other file must not.
                Assert.Equal(Path.GetFileName(file) == FileCredentialStore.FileName, holds);
            }
            // File.GetUnixFileMode is not supported on Windows. Elsewhere the mode must equal
            // owner read and write exactly, so any group or other permission fails.
            if (!OperatingSystem.IsWindows())
            {
                var mode = File.GetUnixFileMode(Path.Combine(world.Host.DataDirectory, FileCredentialStore.FileName));
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, mode);
            }

            // The support address names the account by id and a digest of the token, never the token.
            var query = HttpUtility.ParseQueryString(new Uri(Links.CustomerSupport()).Query);
            Assert.Equal(user.VantorID.ToString(System.Globalization.CultureInfo.InvariantCulture), query["currentid"]);
            Assert.Equal("guid", query["type"]);
            Assert.Equal(VantorSupportInfoProvider.HashToken(token), query["hashedid"]);
            Assert.DoesNotContain(token, Links.CustomerSupport());
        }
        finally
        {
            // Runs even when an assertion fails, so later tests do not inherit this state. The
            // world's using statement encloses the try, so the store is closed before the world is
            // disposed.
            KeyValueStorage.Existing?.Dispose();
            Analytics.Reset();
            Links.ResetForTests();
            ColonySeam.Reset();
            SingletonSlots.ResetAllForTests();
        }
    }

    /// <summary>
    /// The last row holds a character that takes two bytes in UTF-8, so it would expose a different
    /// text encoding; the two ASCII rows would not.
    /// </summary>
    public static TheoryData<string, string> Digests => new()
    {
        { "abc", "BA7816BF8F01CFEA414140DE5DAE2223B00361A396177A9CB410FF61F20015AD" },
        { "0", "5FECEB66FFC86F38D952786C6D696C79C2DBC239DD4E91B46729D73A27FB57E9" },
        { "tok-é", "7ED459AD1F869700D0CE4E0F5BBFEFC5FE448BE564507C6E46CCABCEEC33C2FF" },
    };

    [Theory]
    [MemberData(nameof(Digests))]
    public void TheHashedIdIsTheUppercaseSha256OfTheTokensUtf8(string token, string digest)
        => Assert.Equal(digest, VantorSupportInfoProvider.HashToken(token));

    [Fact]
    public void BeforeAnyLoginTheSupportFactsAreEmpty()
    {
        var args = new Dictionary<string, string>();
        // A service with no current user and a missing service are treated alike: neither throws
        // and neither adds an entry.
        new VantorSupportInfoProvider(new UserService()).AppendSupportArgs(args);
        new VantorSupportInfoProvider(null).AppendSupportArgs(args);

        Assert.Empty(args);
    }
}
