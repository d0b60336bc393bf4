/*
 * Exercises the engine's static services: random numbers, preferences, native messages, web
 * addresses, device language and resources, followed by small classes for the PNG codec and
 * pointer sampling. The services keep state between tests, so a test that swaps a source, root,
 * opener or registration puts it back in Dispose or in a finally block. The threaded resource
 * tests hold factories at events, so the order of the loads is forced and not left to chance.
 */
namespace Engine.Tests;

public sealed class ServicesTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    /// <summary>
    /// Taken when the test object is built, before a test can swap the source, so that Dispose can
    /// put it back.
    /// </summary>
    private readonly IRandomSource m_previousRandom = GameRandom.Source;

    public void Dispose()
    {
        GameRandom.Source = m_previousRandom;
        m_host.Dispose();
    }

    [Fact]
    public void ScriptedRandomAnswersInOrderAndRecordsEveryDraw()
    {
        // One queue serves the three kinds of draw, so the numbers must stand in the order in
        // which the code asks for them. In strict mode a draw from the empty queue throws, as the
        // last line checks.
        var script = new ScriptedRandomSource(strict: true).Enqueue(0.25, 3, 7.5);
        GameRandom.Source = script;
        Assert.Equal(0.25f, GameRandom.Value);
        Assert.Equal(3, GameRandom.Range(0, 10));
        Assert.Equal(7.5f, GameRandom.Range(5f, 10f));
        // The record marks a float range with an f, which tells Range(5f,10f) apart from a range
        // of integers.
        Assert.Equal(new[] { "Value=0.25", "Range(0,10)=3", "Range(5f,10f)=7.5" }, script.Draws.Select(d => d.ToString()));
        Assert.Throws<InvalidOperationException>(() => GameRandom.Value);
    }

    /// <summary>
    /// Equal and reversed bounds both leave no integer to pick. The answer is then min, not an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void EmptyIntegerRangeGivesTheLowerBound(int min, int max)
    {
        GameRandom.InitState(3);
        Assert.Equal(min, GameRandom.Range(min, max));
    }

    [Fact]
    public void SeededRangesStayInsideTheirBounds()
    {
        // A fixed seed makes the 2000 rounds the same on each run, so a failure can be repeated.
        GameRandom.InitState(42);
        for (int i = 0; i < 2000; i++)
        {
            int n = GameRandom.Range(0, 3);
            float f = GameRandom.Range(-1f, 1f);
            float u = GameRandom.Value;
            // The upper bound of an integer range is left out, so Range(0, 3) may give 0, 1 or 2.
            // The float checks accept both ends.
            Assert.InRange(n, 0, 2);
            Assert.InRange(f, -1f, 1f);
            Assert.InRange(u, 0f, 1f);
        }
    }

    [Fact]
    public void PreferencesSurviveARestartOnlyWhenSaved()
    {
        Preferences.SetString("lang", "french");
        Preferences.SetInt("count", 3);
        Preferences.SetFloat("volume", 0.75f);
        Preferences.Save();
        Preferences.SetInt("unsaved", 1);
        // Drops what is in memory and reads the file again. The key set after Save was not
        // written, so it is gone.
        Preferences.Reload(); // a restart

        Assert.Equal("french", Preferences.GetString("lang"));
        Assert.Equal(3, Preferences.GetInt("count"));
        Assert.Equal(0.75f, Preferences.GetFloat("volume"));
        Assert.False(Preferences.HasKey("unsaved"));
        Assert.Equal(0, Preferences.GetInt("lang")); // another kind reads as the default
    }

    [Fact]
    public void QuitSavesPreferences()
    {
        Preferences.SetString("k", "v");
        // No Save is called here, so the value can reach the file through the shutdown alone.
        m_host.Quit();
        Preferences.Reload();
        Assert.Equal("v", Preferences.GetString("k"));
    }

    [Fact]
    public void CorruptPreferencesFileStartsEmptyWithAnError()
    {
        File.WriteAllText(Preferences.FilePath, "{ not json");
        // Broken text must not throw out of Reload: the store comes up empty and the trouble goes
        // to the log.
        Preferences.Reload();
        Assert.False(Preferences.HasKey("anything"));
        Assert.True(m_host.Log!.Contains(LogSeverity.Error, "Preferences"));
    }

    [Fact]
    public void NativeMessagesAreDeliveredAtFrameStartByName()
    {
        var receiver = new SceneObject("Receiver").AddComponent<Receiver>();
        // Post just queues the message, so the receiver is still empty until the step. The names
        // of the object and the method pick the target.
        m_host.World.NativeMessages.Post("Receiver", "OnAnswer", "42");
        m_host.World.NativeMessages.Post("Nobody", "OnAnswer", "1");
        Assert.Null(receiver.Got);
        m_host.Step();
        Assert.Equal("42", receiver.Got);
        // A message for an unknown object is dropped with a warning and does not disturb the one
        // that found its receiver.
        Assert.True(m_host.Log!.Contains(LogSeverity.Warning, "Nobody"));
    }

    [Theory]
    [InlineData("https://example.org/x", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not a url", false)]
    public void OnlyWebAddressesAreOpened(string url, bool opened)
    {
        var previous = AppInfo.UrlOpener;
        var seen = new List<Uri>();
        // Stands in for the system's browser, so no page opens during the test, and records the
        // addresses that get through.
        AppInfo.UrlOpener = u =>
        {
            seen.Add(u);
            return true;
        };
        try
        {
            Assert.Equal(opened, AppInfo.OpenUrl(url));
            // Counting the calls shows that a refused address was stopped before the opener, not
            // merely reported as failed.
            Assert.Equal(opened ? 1 : 0, seen.Count);
        }
        finally
        {
            AppInfo.UrlOpener = previous;
        }
    }

    /// <summary>
    /// The language alone does not settle Chinese: zh-TW maps to the traditional and zh-CN to the
    /// simplified entry.
    /// </summary>
    [Theory]
    [InlineData("fr-FR", DeviceLanguage.French, "fr", "FR")]
    [InlineData("zh-TW", DeviceLanguage.ChineseTraditional, "zh", "TW")]
    [InlineData("zh-CN", DeviceLanguage.ChineseSimplified, "zh", "CN")]
    [InlineData("pt-BR", DeviceLanguage.Portuguese, "pt", "BR")]
    [InlineData("", DeviceLanguage.English, "en", "")]
    public void DeviceLanguageComesFromTheCulture(string culture, DeviceLanguage language, string iso, string region)
    {
        AppInfo.DeviceCulture = new System.Globalization.CultureInfo(culture);
        try
        {
            Assert.Equal(language, AppInfo.SystemLanguage);
            Assert.Equal(iso, AppInfo.LanguageCode);
            Assert.Equal(region, AppInfo.RegionCode);
        }
        finally
        {
            AppInfo.ClearDeviceCultureOverride();
        }
    }

    [Fact]
    public void ResourcesLoadDataAssetsByNameAndRefuseClimbingPaths()
    {
        string root = Path.Combine(m_host.DataDirectory, "res");
        Directory.CreateDirectory(Path.Combine(root, "Config"));
        File.WriteAllText(Path.Combine(root, "Config", "Tuning.json"), "{ \"m_speed\": 2.5 }");
        var previous = Resources.Root;
        // Points the static root at a folder inside the host's data directory; the finally block
        // restores the old one.
        Resources.Root = root;
        try
        {
            // The path is given without an extension and finds Tuning.json. The asset's name is
            // the last part of the path, without its folder.
            var tuning = Resources.Load<Tuning>("Config/Tuning");
            Assert.NotNull(tuning);
            Assert.Equal(2.5f, tuning!.m_speed);
            Assert.Equal("Tuning", tuning.Name);
            Assert.Null(Resources.Load<Tuning>("Config/Missing"));
            Assert.Null(Resources.Load<Tuning>("../outside"));
            // The same file loads as plain text when that type is asked for, here with its
            // extension written out.
            Assert.NotNull(Resources.Load<TextAsset>("Config/Tuning.json"));
        }
        finally
        {
            Resources.Root = previous;
        }
    }

    [Fact]
    public void ResourcesLoadedFromManyThreadsAtOnceAreMadeOnceAndShared()
    {
        int made = 0;
        Resources.Register("Shared/Thing", () =>
        {
            // Counted with Interlocked because a faulty cache could run this factory on several
            // threads at once, and a plain increment might then lose a count and hide the error.
            Interlocked.Increment(ref made);
            Thread.Sleep(5); // long enough for the other threads to pile up
            return new Tuning();
        });
        try
        {
            var seen = new Tuning?[64];
            Parallel.For(0, seen.Length, i => seen[i] = Resources.Load<Tuning>("Shared/Thing"));
            Assert.Equal(1, made);
            // One factory call is not enough: the 64 loads must also have received the same
            // instance.
            Assert.All(seen, t => Assert.Same(seen[0], t));
        }
        finally
        {
            Resources.Unregister("Shared/Thing");
        }
    }

    // The loads run on threads of their own: the test's world takes the awaits' continuations only in its frames.
    private static Thread LoadOnAThread(string path, Action<Tuning?> done)
    {
        // A background thread doesn't keep the process alive if a load hangs. The callback runs on
        // that thread, so a test joins it before reading the result.
        var thread = new Thread(() => done(Resources.Load<Tuning>(path))) { IsBackground = true };
        thread.Start();
        return thread;
    }

    [Fact]
    public void AResourceBeingLoadedHoldsBackOnlyThoseAskingForIt()
    {
        using var release = new ManualResetEventSlim(false);
        Resources.Register("Slow/Thing", () =>
        {
            // The factory is held until the test sets the event. The limit of ten seconds ends the
            // wait if the test fails to do so.
            release.Wait(TimeSpan.FromSeconds(10));
            return new Tuning { m_speed = 1f };
        });
        Resources.Register("Quick/Thing", () => new Tuning { m_speed = 2f });
        try
        {
            Tuning? slow = null, quick = null;
            var slowThread = LoadOnAThread("Slow/Thing", t => slow = t);
            var quickThread = LoadOnAThread("Quick/Thing", t => quick = t);
            // Five seconds is shorter than the ten the slow factory may wait, so a quick load
            // stuck behind it would fail here and not slip through late.
            Assert.True(quickThread.Join(TimeSpan.FromSeconds(5)), "a load of another resource waited for the slow one");
            Assert.Equal(2f, quick!.m_speed);
            // Proves that the slow load was still in progress when the quick one finished;
            // otherwise the test would show nothing.
            Assert.True(slowThread.IsAlive);
            release.Set();
            Assert.True(slowThread.Join(TimeSpan.FromSeconds(5)));
            Assert.Equal(1f, slow!.m_speed);
            // A later load returns the instance already made and does not run the factory again.
            Assert.Same(slow, Resources.Load<Tuning>("Slow/Thing"));
        }
        finally
        {
            // Set again in case an assertion failed before the first call, so that the slow thread
            // isn't left waiting.
            release.Set();
            Resources.Unregister("Slow/Thing");
            Resources.Unregister("Quick/Thing");
        }
    }

    [Fact]
    public void AResourceRegisteredAgainWhileItLoadsIsNotOvertakenByTheOldLoad()
    {
        using var started = new ManualResetEventSlim(false);
        using var release = new ManualResetEventSlim(false);
        Resources.Register("Changing/Thing", () =>
        {
            started.Set();
            release.Wait(TimeSpan.FromSeconds(10));
            return new Tuning { m_speed = 1f };
        });
        try
        {
            Tuning? old = null;
            var oldThread = LoadOnAThread("Changing/Thing", t => old = t);
            // Waits until the old factory is running. Without this the new registration could come
            // first, and the old load would simply pick up the new factory.
            Assert.True(started.Wait(TimeSpan.FromSeconds(5)), "the load never began");
            // Runs on its own thread because Register may block until the load ends, and the load
            // ends when this test sets release further down.
            var registering = new Thread(() => Resources.Register("Changing/Thing", () => new Tuning { m_speed = 2f }));
            registering.Start();
            registering.Join(TimeSpan.FromMilliseconds(50)); // it may wait for the load, or not
            release.Set();
            Assert.True(registering.Join(TimeSpan.FromSeconds(5)) && oldThread.Join(TimeSpan.FromSeconds(5)));
            Assert.Equal(1f, old!.m_speed); // asked for before the change
            // The old load finished after or during the registration, yet its object must not be
            // kept as the current one: a new request gets 2, not 1.
            Assert.Equal(2f, Resources.Load<Tuning>("Changing/Thing")!.m_speed);
        }
        finally
        {
            release.Set();
            Resources.Unregister("Changing/Thing");
        }
    }

    public sealed class Tuning : DataAsset
    {
        /// <summary>
        /// Filled from the JSON entry of the same name, so renaming the field breaks the resource
        /// test's file text.
        /// </summary>
        public float m_speed;
    }

    private sealed class Receiver : Component
    {
        public string? Got;

        /// <summary>
        /// Called by the name given in Post, so a rename has to be made in the message test as
        /// well.
        /// </summary>
        public void OnAnswer(string value) => Got = value;
    }
}

/// <summary>
/// Encodes images in memory and decodes them again, comparing pixels, and checks that malformed
/// data is refused with one kind of exception.
/// </summary>
public sealed class PngTests
{
    [Fact]
    public void EncodedImagesDecodeToTheSamePixels()
    {
        var image = new Image(7, 5);
        image.Fill(new Color32(10, 20, 30, 255));
        image.FillCircle(3, 2, 2, new Color32(200, 100, 50, 128));
        // The last pixel of the 7 by 5 image, so an error at the end of the final row would show.
        image.SetPixel(6, 4, new Color32(1, 2, 3, 4));
        var decoded = PngDecoder.Decode(image.EncodePng());
        Assert.Equal(image.Pixels, decoded.Pixels);
        // At least three colours must survive, so that two blank images can't pass as equal.
        Assert.True(decoded.CountColours() > 2);
        Assert.Equal(1, decoded.CountTranslucentPixels()); // the circle blends onto opaque ground; the corner is nearly clear

        var edges = new Image(3, 1);
        edges.SetPixel(0, 0, new Color32(9, 9, 9, 255));
        edges.SetPixel(1, 0, new Color32(9, 9, 9, 254));
        Assert.Equal(2, PngDecoder.Decode(edges.EncodePng()).CountTranslucentPixels()); // 254 and the untouched clear pixel
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10, 0, 0, 0, 99 })]
    public void MalformedFilesAreRejected(byte[] data)
    {
        // Assert.Throws wants this exact type, so an index error leaking out of the decoder would
        // fail the test.
        Assert.Throws<InvalidDataException>(() => PngDecoder.Decode(data));
    }
}

/// <summary>
/// Checks that press and release flags sampled between two frames can be read at once and are gone
/// after the next step.
/// </summary>
public sealed class InputTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void AClickBetweenTwoFramesIsSeenAsPressAndRelease()
    {
        var input = m_host.World.Input;
        // Held is false although both flags are set: the pointer is already up again, and the
        // flags are the sole trace of the click.
        input.SetPointer(new System.Numerics.Vector2(5, 5), held: false, pressedSinceLastFrame: true, releasedSinceLastFrame: true);
        Assert.True(input.PointerPressed);
        Assert.True(input.PointerReleased);
        Assert.False(input.PointerHeld);
        // The frame uses the flags up. If they stayed, the same click would be seen again in the
        // next frame.
        m_host.Step();
        Assert.False(input.PointerPressed);
        Assert.False(input.PointerReleased);
    }
}
