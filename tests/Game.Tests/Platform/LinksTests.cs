/*
 * Checks the web addresses that Links builds, the settings behind them, and the Accept-Language
 * values for device languages. A support query is assembled by letting the default provider and
 * then each registered one write into a shared dictionary, which becomes the escaped query string.
 * Device facts, the clock and the culture are replaced per test, and the static clock and culture
 * are put back afterwards. The language tests compare a mapping table with fixed rows and then
 * with the whole enum.
 */
using System.Globalization;
using Corvel.Core;
using Corvel.Core.Platform;
using Engine;

namespace Game.Tests.Platform;

public class LinksTests
{
    /// <summary>
    /// Writes one new key and one the default provider has already set, so a test can tell
    /// appending from overwriting.
    /// </summary>
    private sealed class AccountProvider : ISupportInfoProvider
    {
        public void AppendSupportArgs(IDictionary<string, string> argsDictionary)
        {
            argsDictionary["currentid"] = "42";
            argsDictionary["os"] = "overwritten";
        }
    }

    private sealed class FixedClock : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this captures the old clock
        /// before it is replaced, and Dispose can restore it.
        /// </summary>
        private readonly Func<DateTime> m_saved = DefaultSupportInfoProvider.Clock;

        public FixedClock(DateTime now) => DefaultSupportInfoProvider.Clock = () => now;

        public void Dispose() => DefaultSupportInfoProvider.Clock = m_saved;
    }

    private static ParametersPlatform Device(string name = "Pixel 7") => new()
    {
        OS = "android",
        OsVersion = "34",
        DeviceName = name,
        Locale = "GB",
    };

    [Fact]
    public void SupportQueryHoldsTheSevenDefaultFactsInOrderEscaped()
    {
        using var t = new PlatformTestHost();
        using var clock = new FixedClock(new DateTime(2024, 3, 9, 7, 5, 0));
        // The name holds a space, a slash and a non-ASCII letter to exercise the escaping: they
        // become "+", "%2f" and the UTF-8 bytes "%c3%bc", with lower-case hex digits.
        PlatformLayers.CreateParameters = () => Device("Pixel 7/ü");

        string url = Links.CustomerSupport();

        // The date is day first, so 9 March 2024 07:05 reads 09-03-2024, and its space and colon
        // are escaped like those in the device name.
        Assert.Equal(
            "https://support.corvel.example/contact?os=android&osversion=34&device=Pixel+7%2f%c3%bc&locale=GB&appname=Tav&bundleversion=1.0.0&datetime=09-03-2024+07%3a05",
            url);
    }

    [Fact]
    public void LaterProvidersOverwriteKeysInPlaceAndATwiceRegisteredOneStillGivesEachKeyOnce()
    {
        using var t = new PlatformTestHost();
        PlatformLayers.CreateParameters = () => Device();
        var provider = new AccountProvider();
        Links.RegisterSupportInfoProvider(provider);
        // Registering the same instance twice is deliberate: whether or not it runs twice, the
        // query must hold "currentid" once.
        Links.RegisterSupportInfoProvider(provider);

        string query = Links.CustomerSupport().Split('?')[1];
        var keys = query.Split('&').Select(p => p.Split('=')[0]).ToArray();

        Assert.Equal(new[] { "os", "osversion", "device", "locale", "appname", "bundleversion", "datetime", "currentid" }, keys);
        // The overwritten "os" keeps its first place, while the new "currentid" goes to the end.
        Assert.StartsWith("os=overwritten&", query);
        Assert.EndsWith("&currentid=42", query);
    }

    [Fact]
    public void AFailingProviderReachesTheCallerAndTheNextQueryStartsClean()
    {
        using var t = new PlatformTestHost();
        PlatformLayers.CreateParameters = () => Device();
        var failing = new FailingProvider();
        Links.RegisterSupportInfoProvider(failing);

        Assert.Throws<InvalidOperationException>(() => Links.CustomerSupport());
        failing.Fail = false;
        // The same provider is still registered but now adds nothing, so exactly the seven default
        // pairs remain. Anything left over from the failed attempt would change the count or
        // throw.
        Assert.Equal(7, Links.CustomerSupport().Split('?')[1].Split('&').Length);
    }

    private sealed class FailingProvider : ISupportInfoProvider
    {
        /// <summary>
        /// Can be switched while registered, so one instance fails the first query and lets the
        /// second through.
        /// </summary>
        public bool Fail = true;

        public void AppendSupportArgs(IDictionary<string, string> argsDictionary)
        {
            if (Fail)
            {
                throw new InvalidOperationException("no account");
            }
        }
    }

    [Fact]
    public void DateTimeUsesTheCurrentCulture()
    {
        using var t = new PlatformTestHost();
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // This culture's default calendar is Um al-Qura, in which March 2024 falls in the year
            // 1445, so a date formatted with the invariant culture would not match.
            CultureInfo.CurrentCulture = new CultureInfo("ar-SA");
            using var clock = new FixedClock(new DateTime(2024, 3, 9, 7, 5, 0));
            var args = new Dictionary<string, string>();
            PlatformLayers.CreateParameters = () => Device();

            // Calls the provider directly, so the raw text is compared before any query escaping.
            new DefaultSupportInfoProvider().AppendSupportArgs(args);

            Assert.Equal(new DateTime(2024, 3, 9, 7, 5, 0).ToString("dd-MM-yyyy HH:mm", CultureInfo.CurrentCulture), args["datetime"]);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void RateAndMoreGamesLinksUseTheConfiguredHostAndTheLowerCasedShortName()
    {
        using var t = new PlatformTestHost();
        // Makes sure the platform config is present first, so a missing one fails here and not as
        // a wrong address below.
        Assert.NotNull(ConfigManager.Instance.GetConfig<PlatformConfig>());

        Assert.Equal("https://services.corvel.example/services/links/play/tav", Links.RateGame());
        Assert.Equal("https://services.corvel.example/services/xpromo/moregames/play?games=tav", Links.MoreGames());
    }

    /// <summary>
    /// A trailing slash is dropped, while plain http and an empty setting fall back to the default
    /// address and log an error. The support address is valid in each row and must come through
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("https://api.example.org/", "https://api.example.org", false)]
    [InlineData("http://api.example.org", PlatformConfig.DefaultBackendWebAddress, true)]
    [InlineData("", PlatformConfig.DefaultBackendWebAddress, true)]
    public void LinkHostsAreSettingsThatMustUseTls(string configured, string expected, bool refused)
    {
        using var t = new PlatformTestHost();
        var config = PlatformConfig.Create(configured, "https://help.example.org/ask", new[] { "api.example.org" });

        Assert.Equal(expected, config.BackendWebAddress);
        Assert.Equal("https://help.example.org/ask", config.CustomerSupportAddress);
        Assert.Equal(refused, t.Lines(LogSeverity.Error).Any(l => l.Contains("is not an https address")));
    }

    /// <summary>
    /// English omits the "en;q=0.7" part since it is already the first choice. Unknown and the
    /// undefined value 99 are treated as English.
    /// </summary>
    [Theory]
    [InlineData(DeviceLanguage.French, "fr,en;q=0.7,*;q=0.5", "fr")]
    [InlineData(DeviceLanguage.ChineseTraditional, "zh-TW,en;q=0.7,*;q=0.5", "zh-TW")]
    [InlineData(DeviceLanguage.Chinese, "zh-CN,en;q=0.7,*;q=0.5", "zh-CN")]
    [InlineData(DeviceLanguage.ChineseSimplified, "zh-CN,en;q=0.7,*;q=0.5", "zh-CN")]
    [InlineData(DeviceLanguage.SerboCroatian, "sh,en;q=0.7,*;q=0.5", "sh")]
    [InlineData(DeviceLanguage.Norwegian, "no,en;q=0.7,*;q=0.5", "no")]
    [InlineData(DeviceLanguage.English, "en,*;q=0.5", "en")]
    [InlineData(DeviceLanguage.Unknown, "en,*;q=0.5", "en")]
    [InlineData((DeviceLanguage)99, "en,*;q=0.5", "en")]
    public void AcceptLanguageTable(DeviceLanguage language, string header, string code)
    {
        Assert.Equal(header, SystemLanguageHeaderMappings.GetHeaderStringFromSystemLanguage(language));
        Assert.Equal(code, SystemLanguageHeaderMappings.GetCodeFromSystemLanguage(language));
    }

    [Fact]
    public void EveryDeviceLanguageHasARow()
    {
        foreach (DeviceLanguage language in Enum.GetValues<DeviceLanguage>())
        {
            string header = SystemLanguageHeaderMappings.GetHeaderStringFromSystemLanguage(language);
            // A language without a row of its own would get the English header, so only English
            // and Unknown may have it; that is how a forgotten row shows up.
            bool english = language is DeviceLanguage.English or DeviceLanguage.Unknown;
            Assert.Equal(english, header == "en,*;q=0.5");
            Assert.True(english || header.EndsWith(",en;q=0.7,*;q=0.5", StringComparison.Ordinal), language.ToString());
        }
        // Pins the size of the enum, so adding or removing a language fails here and prompts a
        // look at the table.
        Assert.Equal(43, Enum.GetValues<DeviceLanguage>().Length);
    }
}
