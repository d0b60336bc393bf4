/*
 * Checks which notifications TavNotif schedules for a given state of the colony, with which texts,
 * and when they are withdrawn. NotificationTestWorld feeds the state through the colony seam;
 * after Initialise, a pause or quit schedules and a return to the foreground cancels. Expected
 * times are seconds from the world's fixed clock.
 */
using Corvel.Core;
using Tav;

namespace Game.Tests.Notifications;

public sealed class TavNotifTests
{
    /// <summary>
    /// Id 1 comes 3600 s and id 2 46800 s after the longest time left, and only if there are nests
    /// and all hold an egg; id 3 comes at 7200 s when the colony is full. Badges follow time order:
    /// with 7200 s left, 3 is first at 7200, then 1 at 10800 and 2 at 54000.
    /// </summary>
    public static TheoryData<int, int, float, bool, string> Colonies => new()
    {
        // nests, nests holding an egg, longest time left (s), colony full -> "id@seconds#badge" in order
        { 3, 3, 400f, false, "1@4000#1 2@47200#2" },
        { 3, 2, 400f, false, "" },
        { 3, 2, 400f, true, "3@7200#1" },
        { 3, 3, 7200f, true, "3@7200#1 1@10800#2 2@54000#3" },
        { 3, 3, 0f, false, "1@3600#1 2@46800#2" },
        { 0, 0, 0f, false, "" },
        // Times no calendar holds (a damaged save's incubation) are left out; the rest is still scheduled.
        { 3, 3, 4.6e18f, false, "" },
        { 3, 3, float.PositiveInfinity, true, "3@7200#1" },
        { 3, 3, float.NaN, false, "" },
    };

    [Theory]
    [MemberData(nameof(Colonies))]
    public void GoingToTheBackgroundSchedulesWhatTheColonyCallsFor(int nests, int withEgg, float longestLeft, bool full, string expected)
    {
        using var world = new NotificationTestWorld();
        world.Colony(nests, withEgg, longestLeft, full);
        TavNotif.Instance.Initialise();
        world.Host.Pause(true);

        // An empty schedule joins to an empty string, which is how the table states that nothing
        // is due.
        string actual = string.Join(" ", world.Schedule().Select(s => $"{s.Id}@{s.Seconds:0}#{s.Badge}"));
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void ThePayloadCarriesTheTranslatedTextsAndIsLogged()
    {
        using var world = new NotificationTestWorld();
        world.Colony(2, 2, 30f, false);
        TavNotif.Instance.Initialise();
        world.Host.Quit();

        var first = world.Scheduler.Pending[0];
        Assert.Equal("{\"title\":\"Duck Colony\",\"message\":\"Every nest is full and the eggs are ready to hatch!\",\"small_icon\":\"notification_icon\",\"badge_number\":1,\"notification_id\":1,\"channel_id\":\"default\"}", first.Payload);
        Assert.Equal(new DateTimeOffset(NotificationTestWorld.Now.AddSeconds(30 + 3600)).ToUnixTimeMilliseconds(), first.FireTimeMilliseconds);
        Assert.True(world.Host.Log!.Contains(Engine.LogSeverity.Normal, "[Notifications]"));
        Assert.True(world.Host.Log!.Contains(Engine.LogSeverity.Normal, first.Payload));
    }

    [Fact]
    public void ComingBackCancelsEverythingAndAPauseThenQuitSchedulesOnce()
    {
        using var world = new NotificationTestWorld();
        world.Colony(1, 1, 10f, true);
        TavNotif.Instance.Initialise();
        // A second Initialise must not make the manager react twice.
        TavNotif.Instance.Initialise();

        world.Host.Pause(true);
        world.Host.Quit();
        // Order by time: 1 at 3610 s, 3 at 7200 s, 2 at 46810 s. Each appears once although both
        // the pause and the quit schedule.
        Assert.Equal(new[] { 1, 3, 2 }, world.Schedule().Select(s => s.Id));

        world.Host.Pause(false);
        Assert.Empty(world.Scheduler.Pending);
        Assert.Equal(0, world.Scheduler.BadgeNumber);
        // Cancelling clears the scheduler and the badge but not the manager's own list of
        // notifications.
        Assert.Equal(3, TavNotif.Instance.Notifications.Count);
    }
}
