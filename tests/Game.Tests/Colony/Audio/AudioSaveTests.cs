/*
 * Checks that the audio settings survive a round trip through a key-value map and that unreadable
 * maps are refused. Save writes six text entries, and Load reads text or already decoded values,
 * clamps the volumes and applies the result to the buses. Load is all or nothing: a null map is
 * ignored, and one bad or missing key leaves settings and buses as they were. Some tests never
 * call Start, since the settings can be saved and loaded before the music runs.
 */
using Tav;

namespace Game.Tests.Colony.Audio;

public sealed class AudioSaveTests
{
    private static Dictionary<string, object> Map(params (string Key, object Value)[] entries)
        => entries.ToDictionary(e => e.Key, e => e.Value);

    /// <summary>
    /// A complete valid map whose values partly differ from the defaults, so a partial load would
    /// be noticed.
    /// </summary>
    private static Dictionary<string, object> FullMap() => Map(
        ("MusicVolume", "0.25"), ("SFXVolume", "0.5"), ("QuackVolume", "1"),
        ("MusicMute", "False"), ("SFXMute", "True"), ("QuackMute", "False"));

    [Fact]
    public void TheSettingsAreSavedAsTextWithTheInvariantCulture()
    {
        using var world = new AudioTestWorld();
        var culture = Thread.CurrentThread.CurrentCulture;
        // German writes decimals with a comma, so 0.25 would be saved as "0,25" if the current
        // culture were used.
        Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            world.Manager.SetMusicVolume(0.25f);
            // Clamped when set, so the saved text is "1" and not "1.3".
            world.Manager.SetSFXVolume(1.3f);
            world.Manager.SetQuackVolume(0.1f);
            world.Manager.SetSFXMute(true);
            var values = new Dictionary<string, string>();
            world.Manager.Save(values);
            Assert.Equal(new Dictionary<string, string>
            {
                ["MusicVolume"] = "0.25",
                ["SFXVolume"] = "1",
                ["QuackVolume"] = "0.1",
                ["MusicMute"] = "False",
                ["SFXMute"] = "True",
                ["QuackMute"] = "False",
            }, values);
        }
        finally
        {
            // The culture belongs to the thread, which later tests may share, so it is restored
            // even when an assertion fails.
            Thread.CurrentThread.CurrentCulture = culture;
        }
    }

    [Fact]
    public void LoadingAppliesTheSavedSettingsToTheBuses()
    {
        // Lives outside the using block, because the first world is disposed before the second one
        // loads the text.
        var text = new Dictionary<string, string>();
        using (var saved = new AudioTestWorld().Start())
        {
            saved.Manager.SetMusicVolume(0.3f);
            saved.Manager.SetQuackVolume(0.6f);
            saved.Manager.SetMusicMute(true);
            saved.Manager.SetQuackMute(true);
            saved.Manager.Save(text);
        }

        using var world = new AudioTestWorld().Start();
        // Load takes object values, so the saved strings are boxed as they are and parsed inside
        // it.
        world.Manager.Load(text.ToDictionary(p => p.Key, p => (object)p.Value));
        Assert.Equal((0.3f, 1f, 0.6f), (world.Manager.MusicVolume, world.Manager.SFXVolume, world.Manager.QuackVolume));
        Assert.Equal((true, false, true), (world.Manager.MusicMute, world.Manager.SFXMute, world.Manager.QuackMute));
        Assert.Equal(0.3f, world.Bus(AudioManager.MUSIC_BUS_PATH).Volume);
        Assert.Equal(0.6f, world.Bus(AudioManager.QUACK_BUS_PATH).Volume);
        Assert.True(world.Bus(AudioManager.MUSIC_BUS_PATH).Muted);
        Assert.False(world.Bus(AudioManager.SFX_BUS_PATH).Muted);
        Assert.True(world.Bus(AudioManager.QUACK_BUS_PATH).Muted);
    }

    [Fact]
    public void ValuesDecodedAsNumbersAndBooleansAndOutOfRangeVolumesAreRead()
    {
        using var world = new AudioTestWorld();
        var values = FullMap();
        // A decoder may deliver numbers and booleans instead of text; lower-case "true" is read as
        // well. Volumes out of range are clamped, not refused: "1.7" gives 1 and "-3" gives 0.
        values["MusicVolume"] = 0.5d;
        values["SFXVolume"] = "1.7";
        values["QuackVolume"] = "-3";
        values["MusicMute"] = true;
        values["QuackMute"] = "true";
        world.Manager.Load(values);
        Assert.Equal((0.5f, 1f, 0f), (world.Manager.MusicVolume, world.Manager.SFXVolume, world.Manager.QuackVolume));
        Assert.Equal((true, true, true), (world.Manager.MusicMute, world.Manager.SFXMute, world.Manager.QuackMute));
    }

    [Fact]
    public void WithoutAMapNothingChangesAndNothingIsApplied()
    {
        using var world = new AudioTestWorld().Start();
        world.Manager.SetMusicVolume(0.4f);
        // Set apart from the kept 0.4 on purpose: if Load(null) applied the settings, the bus
        // would return to 0.4.
        world.Bus(AudioManager.MUSIC_BUS_PATH).Volume = 0.9f;
        world.Manager.Load(null);
        Assert.Equal(0.4f, world.Manager.MusicVolume);
        Assert.Equal(0.9f, world.Bus(AudioManager.MUSIC_BUS_PATH).Volume);
    }

    /// <summary>
    /// A null value means the key is removed from the map; any other text replaces its value. "NaN"
    /// is refused although it can be parsed as a float, and "0,5" because the decimal separator has
    /// to be a point.
    /// </summary>
    [Theory]
    [InlineData("MusicVolume", null)]
    [InlineData("QuackVolume", null)]
    [InlineData("SFXMute", null)]
    [InlineData("MusicVolume", "loud")]
    [InlineData("SFXVolume", "NaN")]
    [InlineData("SFXVolume", "0,5")]
    [InlineData("QuackMute", "yes")]
    public void AMapWithAMissingOrUnreadableKeyIsRefusedAndChangesNothing(string key, string? value)
    {
        using var world = new AudioTestWorld().Start();
        var values = FullMap();
        if (value == null)
        {
            values.Remove(key);
        }
        else
        {
            values[key] = value;
        }
        var error = Assert.Throws<FormatException>(() => world.Manager.Load(values));
        // The message has to name the key, so a broken save can be traced to its entry.
        Assert.Contains(key, error.Message);
        Assert.Equal((1f, 1f, 1f), (world.Manager.MusicVolume, world.Manager.SFXVolume, world.Manager.QuackVolume));
        // The map asks for SFXMute "True", so an unmuted result shows that good entries are not
        // applied when another one is bad.
        Assert.Equal((false, false, false), (world.Manager.MusicMute, world.Manager.SFXMute, world.Manager.QuackMute));
        Assert.False(world.Bus(AudioManager.SFX_BUS_PATH).Muted);
        Assert.Equal(1f, world.Bus(AudioManager.MUSIC_BUS_PATH).Volume);
    }
}
