/*
 * Checks how SettingsManager keeps, announces, saves and loads its dark mode flag. Each test
 * builds its own SettingsTestWorld, which resets the singleton slots before it adds the component
 * and ends the world when the test is over. The tests then call the settings object directly and
 * collect what OnDarkModeChanged delivers in a local list, so both the number and the order of
 * announcements are compared.
 */
using Profile;

namespace Game.Tests.Colony.Settings;

public sealed class SettingsManagerTests
{
    [Fact]
    public void EverySetIsKeptAndAnnouncedEvenWhenTheFlagDoesNotChange()
    {
        using var world = new SettingsTestWorld();
        Assert.Same(world.Settings, SettingsManager.Instance);
        Assert.False(world.Settings.IsDarkMode);
        // Raising the event with no follower must not throw. This call is missing from the
        // expected list because the subscription comes after it.
        world.Settings.SetDarkMode(false); // nobody listens yet
        var heard = new List<bool>();
        world.Settings.OnDarkModeChanged += heard.Add;

        world.Settings.SetDarkMode(true);
        world.Settings.SetDarkMode(true);
        world.Settings.SetDarkMode(false);
        Assert.Equal(new[] { true, true, false }, heard);
        Assert.False(world.Settings.IsDarkMode);
    }

    [Fact]
    public void FollowersThatComeOrLeaveWhileTheyAreToldChangeOnlyTheNextAnnouncement()
    {
        using var world = new SettingsTestWorld();
        var settings = world.Settings;
        var heard = new List<string>();
        void Late(bool dark) => heard.Add("late " + dark);
        void Second(bool dark) => heard.Add("second " + dark);
        // First edits the follower list in the middle of an announcement. Second is still told
        // this time, and Late has to wait for the next one.
        void First(bool dark)
        {
            heard.Add("first " + dark);
            settings.OnDarkModeChanged -= Second;
            settings.OnDarkModeChanged += Late;
        }
        settings.OnDarkModeChanged += First;
        settings.OnDarkModeChanged += Second;

        settings.SetDarkMode(true);
        Assert.Equal(new[] { "first True", "second True" }, heard);

        // First ran once, so Late was added once and Second is already gone; after the clear only
        // one "late False" can appear.
        heard.Clear();
        settings.OnDarkModeChanged -= First;
        settings.OnDarkModeChanged -= First; // a second leave does nothing
        settings.SetDarkMode(false);
        Assert.Equal(new[] { "late False" }, heard);
    }

    [Theory]
    [InlineData(false, "False")]
    [InlineData(true, "True")]
    public void TheFlagIsSavedAsTrueOrFalse(bool dark, string text)
    {
        using var world = new SettingsTestWorld();
        world.Settings.SetDarkMode(dark);
        var values = new Dictionary<string, string>();
        world.Settings.Save(values);
        Assert.Equal(new Dictionary<string, string> { ["DarkMode"] = text }, values);
    }

    [Theory]
    // flag before, saved "DarkMode" (null: no key; "-": no map at all) → flag after
    [InlineData(false, "True", true)]
    [InlineData(true, "False", false)]
    [InlineData(false, "true", true)]
    [InlineData(true, null, true)]
    [InlineData(false, null, false)]
    [InlineData(true, "-", true)]
    public void LoadingReadsTheFlagWhenSavedAndAlwaysAnnouncesTheResult(bool before, string? saved, bool after)
    {
        using var world = new SettingsTestWorld();
        world.Settings.SetDarkMode(before);
        var heard = new List<bool>();
        world.Settings.OnDarkModeChanged += heard.Add;
        // A null map and a map without the key are separate cases; both must leave the flag as it
        // was and still announce it.
        var map = saved switch
        {
            "-" => null,
            null => new Dictionary<string, object> { ["Other"] = "1" },
            _ => new Dictionary<string, object> { ["DarkMode"] = saved },
        };

        world.Settings.Load(map);
        Assert.Equal(after, world.Settings.IsDarkMode);
        Assert.Equal(new[] { after }, heard);
    }

    [Fact]
    public void AFlagDecodedAsABooleanIsReadAndAnUnreadableOneIsRefused()
    {
        using var world = new SettingsTestWorld();
        world.Settings.Load(new Dictionary<string, object> { ["DarkMode"] = true });
        Assert.True(world.Settings.IsDarkMode);

        var heard = new List<bool>();
        world.Settings.OnDarkModeChanged += heard.Add;
        // The unreadable value is refused before anything changes: the flag stays true from the
        // earlier load and the follower hears nothing.
        var error = Assert.Throws<FormatException>(() => world.Settings.Load(new Dictionary<string, object> { ["DarkMode"] = "dark" }));
        Assert.Contains("DarkMode", error.Message);
        Assert.True(world.Settings.IsDarkMode);
        Assert.Empty(heard);
    }
}
