/*
 * Runs the credential store against a real file in a headless host's temporary data directory. The
 * store is given no path and is expected to put its file in that directory, so the host is created
 * before it.
 */
using Engine;
using Profile;

namespace Game.Tests.Account;

public sealed class CredentialFileTests
{
    [Fact]
    public void TheTokenIsKeptInAnOwnerOnlyFileAndReplacedWhole()
    {
        using var host = new HeadlessHost();
        var store = new FileCredentialStore();
        Assert.False(store.TryGetToken(out _));

        Assert.True(store.SetToken("first-token"));
        Assert.True(store.SetToken("second"));
        Assert.True(store.TryGetToken(out string token));
        Assert.Equal("second", token);
        Assert.Equal(Path.Combine(host.DataDirectory, FileCredentialStore.FileName), store.FilePath);
        // A leftover temporary file would be a second copy of a token beside the real one.
        Assert.False(File.Exists(store.FilePath + ".tmp"));
        if (!OperatingSystem.IsWindows())
        {
            // Unix file modes can't be read on Windows, where this call throws.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.FilePath));
        }
    }

    [Fact]
    public void AFileOthersCouldReadIsRestrictedToItsOwnerWhenRead()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        using var host = new HeadlessHost();
        var store = new FileCredentialStore();
        File.WriteAllText(store.FilePath, "copied-in-token");
        // This is mode 0644; reading the token must narrow it to 0600 and still return the text.
        File.SetUnixFileMode(store.FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        Assert.True(store.TryGetToken(out string token));
        Assert.Equal("copied-in-token", token);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.FilePath));
        Assert.DoesNotContain(host.Log!.Lines, l => l.Message.Contains("copied-in-token", StringComparison.Ordinal));
    }
}
