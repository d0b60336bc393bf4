/*
 * Checks what the generic NotificationManager base does with any set of notifications: which times
 * it drops, how it orders and numbers the rest, and what reaches the scheduler's payload. A test
 * fills the static list Set.Next, initialises the manager, then pauses or quits the host, which
 * makes the manager collect and schedule. The last test skips the manager and checks the
 * scheduler's rounding directly.
 */
using Corvel.Notifications;

namespace Game.Tests.Notifications;

public sealed class NotificationManagerTests
{
    private sealed class Fixed : ANotification
    {
        public Fixed(int id, double seconds, string? link = null, int group = -1)
        {
            NotificationId = id;
            Seconds = seconds;
            DeepLink = link;
            NotificationGroup = group;
        }

        public double Seconds { get; }

        public override bool ShouldShow => true;

        /// <summary>
        /// Worked out from the notification clock on each read, so negative seconds give a time in
        /// the past.
        /// </summary>
        public override DateTime NotificationTimeUTC => NotificationClock.UtcNow.AddSeconds(Seconds);

        public override int NotificationId { get; }

        public override int NotificationGroup { get; }

        public override string Title => "t";

        public override string Body => "b";

        public override string? DeepLink { get; }
    }

    private sealed class Set : NotificationManager<Set>
    {
        /// <summary>
        /// Static, so it can be filled before the singleton exists. It outlives each test, which is
        /// why every user clears it first.
        /// </summary>
        public static List<ANotification> Next { get; } = new();

        protected override void PopulateNotifications() => m_allNotifications.AddRange(Next);
    }

    /// <summary>
    /// The minimum delay lies somewhere from 10 up to 13 seconds: 10 is dropped and 13 is kept.
    /// </summary>
    [Theory]
    [InlineData(-5, false)]
    [InlineData(0, false)]
    [InlineData(10, false)]
    [InlineData(13, true)]
    public void TheBaseDropsTimesInThePastAndWithinItsMinimumDelay(double seconds, bool scheduled)
    {
        using var world = new NotificationTestWorld();
        Set.Next.Clear();
        Set.Next.Add(new Fixed(4, seconds));
        Set.Instance.Initialise();
        world.Host.Pause(true);
        Assert.Equal(scheduled, world.Scheduler.Pending.Count == 1);
    }

    [Fact]
    public void LinksAndGroupIdsReachThePayload()
    {
        using var world = new NotificationTestWorld();
        Set.Next.Clear();
        // Added first but due last, so it comes second with badge 2. Its group 7 replaces the id
        // in the payload, while the scheduler's identifier stays 3.
        Set.Next.Add(new Fixed(3, 600, "https://example.test/eggs?nest=2", group: 7));
        // Without a group (-1) the payload carries the notification's own id, and text that is no
        // link leaves deep_link out.
        Set.Next.Add(new Fixed(5, 60, "not a link"));
        Set.Instance.Initialise();
        world.Host.Quit();

        var payloads = world.Scheduler.Pending.Select(p => p.Payload).ToArray();
        Assert.Equal("{\"title\":\"t\",\"message\":\"b\",\"small_icon\":\"notification_icon\",\"badge_number\":1,\"notification_id\":5,\"channel_id\":\"default\"}", payloads[0]);
        Assert.Equal("{\"title\":\"t\",\"message\":\"b\",\"small_icon\":\"notification_icon\",\"badge_number\":2,\"notification_id\":7,\"channel_id\":\"default\",\"deep_link\":\"/eggs?nest=2\"}", payloads[1]);
        Assert.Equal(3, world.Scheduler.Pending[1].Identifier);
    }

    /// <summary>
    /// Both cases are needed: rounding halves up would turn 2.5 into 3, and cutting off would turn
    /// 3.5 into 3.
    /// </summary>
    [Theory]
    [InlineData(2.5, 2)]
    [InlineData(3.5, 4)]
    public void FireTimesRoundHalfMillisecondsToEven(double extraMilliseconds, long expectedMilliseconds)
    {
        using var world = new NotificationTestWorld();
        // Added as ticks to keep the half exactly: 2.5 ms is 25,000 ticks.
        var at = NotificationTestWorld.Now.AddSeconds(100).AddTicks((long)(extraMilliseconds * TimeSpan.TicksPerMillisecond));
        // Passed as local time, so the scheduler must convert to UTC to match the expected value.
        world.Scheduler.ScheduleNotification(new LocalNotification.Builder().SetID(1).SetScheduledTime(at.ToLocalTime()).Build());
        long whole = new DateTimeOffset(NotificationTestWorld.Now.AddSeconds(100)).ToUnixTimeMilliseconds();
        Assert.Equal(whole + expectedMilliseconds, world.Scheduler.Pending[0].FireTimeMilliseconds);
    }
}
