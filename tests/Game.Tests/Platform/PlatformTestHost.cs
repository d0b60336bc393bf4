/*
 * Gives each platform test its own headless world and undoes the process-wide changes afterwards.
 * Construction clears old state, builds the host, then points the key-value store and the URL
 * opener at this instance; Dispose ends the world and restores both. Tests hold it in a using
 * declaration and drive frames through Host.
 */
using Corvel.Core;
using Corvel.Core.Platform;
using Corvel.Core.Storage;
using Engine;

namespace Game.Tests.Platform;

/// <summary>
/// A headless world with empty singleton slots, a store in the world's temporary data directory,
/// and every static of the platform bridges put back on dispose.
/// </summary>
internal sealed class PlatformTestHost : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so these two hold the values from before
    /// the constructor replaces them.
    /// </summary>
    private readonly KeyValueStorageSettings m_savedStoreSettings = KeyValueStorage.Settings;
    private readonly Func<Uri, bool> m_savedOpener = AppInfo.UrlOpener;

    public PlatformTestHost()
    {
        SingletonSlots.ResetAllForTests();
        ResetStatics();
        Host = new HeadlessHost();
        // This needs the host to exist already, because the store must live in that host's data
        // directory.
        KeyValueStorage.Settings = new KeyValueStorageSettings { DataDirectory = Host.DataDirectory };
        OpenedUrls = new List<string>();
        AppInfo.UrlOpener = uri =>
        {
            OpenedUrls.Add(uri.AbsoluteUri);
            // The property is read on each call, so a test can make the browser fail after the
            // host is built.
            return BrowserOpens;
        };
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public CapturingLogSink Log => Host.Log!;

    /// <summary>Addresses handed to the system browser.</summary>
    public List<string> OpenedUrls { get; }

    public bool BrowserOpens { get; set; } = true;

    public IEnumerable<string> Lines(LogSeverity severity) => Log.Messages(severity);

    public int Count(string fragment) => Log.Lines.Count(l => l.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        // The saved settings and opener go back even when ending the world throws, so one failing
        // test does not leave its store directory to the next.
        try
        {
            ProcessWideState.EndWorld(Host);
            ResetStatics();
        }
        finally
        {
            KeyValueStorage.Settings = m_savedStoreSettings;
            AppInfo.UrlOpener = m_savedOpener;
        }
    }

    private static void ResetStatics()
    {
        Links.ResetForTests();
        AlertView.ResetCountForTests();
        WebView.ResetCountForTests();
        DesktopAlertViews.Clear();
        SleepSupressionScope.ResetForTests();
    }
}
