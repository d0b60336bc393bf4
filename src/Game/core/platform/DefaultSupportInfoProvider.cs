using System.Globalization;

namespace Corvel.Core;

/// <summary>The device and app facts every support query carries.</summary>
public sealed class DefaultSupportInfoProvider : ISupportInfoProvider
{
    /// <summary>The clock of the "datetime" fact (tests fix it).</summary>
    internal static Func<DateTime> Clock { get; set; } = static () => DateTime.Now;

    public void AppendSupportArgs(IDictionary<string, string> argsDictionary)
    {
        argsDictionary["os"] = Parameters.OS;
        argsDictionary["osversion"] = Parameters.OsVersion;
        argsDictionary["device"] = Parameters.DeviceName;
        argsDictionary["locale"] = Parameters.Locale;
        argsDictionary["appname"] = Parameters.AppShortName;
        argsDictionary["bundleversion"] = Parameters.AppVersion;
        argsDictionary["datetime"] = Clock().ToString("dd-MM-yyyy HH:mm", CultureInfo.CurrentCulture);
    }
}
