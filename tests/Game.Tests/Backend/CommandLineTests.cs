/*
 * Checks how BackendCommandLine.Take removes the --backend option from the arguments and puts its
 * address in the static ConnectionConfig.ServerUrlOverride. One theory covers accepted addresses,
 * the other refused or missing ones, which must leave the override null.
 */
using Corvel.Vantor;

namespace Game.Tests.Backend;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData("http://127.0.0.1:5123", "http://127.0.0.1:5123")]
    [InlineData("https://play.example/", "https://play.example")]
    public void TheBackendOptionIsTakenOutAndSetsTheServer(string given, string used)
    {
        try
        {
            var rest = BackendCommandLine.Take(new[] { "--frames", "5", "--backend", given });

            Assert.Equal(new[] { "--frames", "5" }, rest);
            Assert.Equal(used, ConnectionConfig.ServerUrlOverride);
            // The override wins over the configured ServerURL, and the trailing slash of the
            // second row is gone.
            Assert.Equal(used, new ConnectionConfig { ServerURL = "https://configured.example" }.BootstrapURL);
        }
        finally
        {
            // Static state outlives the test, and the refusal theory asserts null.
            ConnectionConfig.ServerUrlOverride = null;
        }
    }

    [Theory]
    [InlineData("http://10.0.0.5:80")]
    [InlineData("ftp://127.0.0.1")]
    [InlineData("https://user:pw@play.example")]
    [InlineData(null)]
    public void AnUnsafeOrMissingAddressIsRefusedWithAMessage(string? given)
    {
        var args = given == null ? new[] { "--backend" } : new[] { "--backend", given };

        var error = Assert.Throws<ArgumentException>(() => BackendCommandLine.Take(args));

        Assert.StartsWith("--backend", error.Message);
        Assert.Null(ConnectionConfig.ServerUrlOverride);
    }
}
