/*
 * Follows a session token that lies in the key-value store as it moves to the credential store
 * during start and sign-in. The first test prepares real store files, boots the account world,
 * signs in, and then searches the raw files for the token. The second makes the credential store
 * refuse the token, where keeping the old copy matters more than removing it.
 */
using System.Text;
using Corvel.Core.Storage;
using Profile;

namespace Game.Tests.Account;

public sealed class LegacyTokenTests
{
    private const string LegacyToken = "legacy-session-token-9b2e44";

    /// <summary>
    /// With false the old token is moved and used for the login; with true the credential already
    /// kept wins and the old token is just removed.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheOldTokenLeavesTheStoreAndNoJournalFileKeepsIt(bool credentialAlreadyKept)
    {
        using var world = new AccountTestWorld();
        // An older version kept the token in the store; a pause compacted it, so both the journal and
        // "previous" hold it.
        KeyValueStorage.SetValue(UserManager.LegacySessionTokenKey, LegacyToken);
        KeyValueStorage.SetValue(UserManager.EggsHatchedKey, 12);
        KeyValueStorage.Flush();
        KeyValueStorage.Instance.OnApplicationPaused(true);
        world.RestartStore();
        string journal = Path.Combine(world.Host.DataDirectory, KeyValueStorage.DefaultFileName);
        // These two checks give the later ones their meaning: a token that was not in the files to
        // begin with would also be absent at the end.
        Assert.True(Contains(journal, LegacyToken));
        Assert.True(Contains(journal + KeyValueStorage.Previous, LegacyToken));
        if (credentialAlreadyKept)
        {
            world.Credentials.SetToken("tok-already-kept");
        }
        string expectedToken = credentialAlreadyKept ? "tok-already-kept" : LegacyToken;

        world.Boot(c => c.Answers["/user/login/login"] = _ => ScriptedConnection.LoggedIn(77, expectedToken));
        world.SignIn();

        // The connection answers "/time" without recording it, so that path is missing here. The
        // three paths after the login have no script and are completed with an error, which must
        // not disturb the move.
        Assert.Equal(new[] { "/user/login/login", "/app_config/get", "/user/login/friendslist", "/device/set" }, world.Connection.SentPaths);
        Assert.Equal(expectedToken, ScriptedConnection.LoginToken(world.Connection.Sent[0]));
        Assert.True(world.Credentials.TryGetToken(out string kept));
        Assert.Equal(expectedToken, kept);
        Assert.False(KeyValueStorage.Contains(UserManager.LegacySessionTokenKey));

        // The key being gone is not enough, since an append-only file can still hold the old
        // record; hence the search by bytes in each variant of the file.
        foreach (string suffix in new[] { "", KeyValueStorage.Previous, KeyValueStorage.Backup })
        {
            Assert.False(Contains(journal + suffix, LegacyToken), "a clear copy of the token stayed in " + KeyValueStorage.DefaultFileName + suffix);
        }

        // Nothing else was lost on the way.
        world.RestartStore();
        Assert.Equal(12, (int)KeyValueStorage.GetValue(UserManager.EggsHatchedKey, 0));
        Assert.Equal(77L, (long)KeyValueStorage.GetValue(UserManager.LastVantorIdKey, 0L));
        Assert.False(KeyValueStorage.Contains(UserManager.LegacySessionTokenKey));
    }

    [Fact]
    public void ATokenThatCannotBeMovedStaysAndStillSignsIn()
    {
        using var world = new AccountTestWorld();
        KeyValueStorage.SetValue(UserManager.LegacySessionTokenKey, LegacyToken);
        KeyValueStorage.Flush();
        world.Boot(c => c.Answers["/user/login/login"] = _ => ScriptedConnection.LoggedIn(8, LegacyToken));
        // Swapped in after the boot but before the connection is ready, so the refusal is in place
        // when the login goes out.
        world.Users.CredentialStore = new RefusingStore();
        world.SignIn();

        Assert.Equal(new[] { "/user/login/login", "/app_config/get", "/user/login/friendslist", "/device/set" }, world.Connection.SentPaths);
        Assert.Equal(LegacyToken, ScriptedConnection.LoginToken(world.Connection.Sent[0]));
        // With the write refused, this is the last copy of the token; deleting it would lose the
        // sign-in.
        Assert.True(KeyValueStorage.Contains(UserManager.LegacySessionTokenKey));
        Assert.DoesNotContain(world.Log.Lines, l => l.Message.Contains(LegacyToken, StringComparison.Ordinal));
    }

    /// <summary>
    /// Searches the bytes without parsing, so replaced or deleted records are found too. A missing
    /// file counts as not containing the text.
    /// </summary>
    private static bool Contains(string path, string text)
        => File.Exists(path) && File.ReadAllBytes(path).AsSpan().IndexOf(Encoding.UTF8.GetBytes(text)) >= 0;

    private sealed class RefusingStore : ICredentialStore
    {
        public bool TryGetToken(out string token)
        {
            token = string.Empty;
            return false;
        }

        public bool SetToken(string token) => false;
    }
}
