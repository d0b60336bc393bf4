/*
 * Checks the desktop notification scheduler, which mirrors its pending notifications to a JSON
 * file in the host's data directory, and the toast component that shows them once they fall due. A
 * schedule is written by one host or session, the clock is moved on, and a second start reads the
 * same file and shows what is overdue. The notification clock and the singletons are process-wide,
 * so a test that sets them itself resets them in a finally block, while the others leave that to
 * NotificationTestWorld. Due times follow the notification clock; toasts appear only when the host
 * steps a frame.
 */
using Corvel.Core;
using Corvel.Notifications;
using Engine;
using Game.Tests.Colony.Profile;
using Tav;

namespace Game.Tests.Notifications;

public sealed class DesktopSchedulerTests
{
    /// <summary>
    /// The root must be a JSON list of objects: the casts throw on anything else, and a missing
    /// file throws too. An empty result therefore means the file exists and holds an empty list.
    /// Whole numbers come back as long, which is why callers compare ids with 1L.
    /// </summary>
    private static List<Dictionary<string, object>> FileEntries(string directory)
        => ((List<object>)JSON.Deserialise(File.ReadAllText(Path.Combine(directory, LocalNotificationsPlatform_Desktop.FileName)))!)
            .Cast<Dictionary<string, object>>().ToList();

    // Frames at about the real pace until the condition holds (at most ten seconds): the notifications start on an
    // answer from another thread, which a loaded machine may give after many frames.
    private static bool StepInRealTime(HeadlessHost host, Func<bool> condition)
    {
        // Wall-clock time, because the notification clock only moves when a test moves it and
        // could never end the wait.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            // The pause gives the other thread time to answer; without it the loop would burn
            // through frames.
            Thread.Sleep(1);
            host.Step();
        }
        // Asked once more so that a condition met by the last frame counts. A timeout comes back
        // as false and is left to the caller's assertion.
        return condition();
    }

    private static LocalNotification At(int id, DateTime utc, string title = "Duck Colony", string message = "Eggs!")
        => new LocalNotification.Builder().SetID(id).SetScheduledTime(utc).SetTitle(title).SetMessage(message).Build();

    [Fact]
    public void TheFileMirrorsWhatIsScheduledAndASecondPassReplacesTheFirst()
    {
        using var world = new NotificationTestWorld();
        // Both nests hold an egg and the colony is full, so three notifications are due: 1 after
        // 30 + 3600 = 3630 s, 3 after 7200 s and 2 after 30 + 46800 = 46830 s. That gives the
        // order 1, 3, 2 expected below.
        world.Colony(2, 2, 30f, true);
        TavNotif.Instance.Initialise();
        // Pausing schedules one set and quitting schedules again. Three entries rather than six
        // show that the second pass replaced the first.
        world.Host.Pause(true);
        world.Host.Quit();

        var entries = FileEntries(world.Host.DataDirectory);
        Assert.Equal(new object[] { 1L, 3L, 2L }, entries.Select(e => e["id"]));
        Assert.Equal(world.Scheduler.Pending.Select(p => p.Payload), entries.Select(e => (string)e["payload"]));
        Assert.Equal(world.Scheduler.Pending.Select(p => p.FireTimeMilliseconds), entries.Select(e => (long)e["fire_time_ms"]));

        // Coming back to the foreground cancels everything, and the file is rewritten as an empty
        // list rather than left with old entries.
        world.Host.Pause(false);
        Assert.Empty(FileEntries(world.Host.DataDirectory));
    }

    [Fact]
    public void ADueNotificationIsShownOnceAtTheNextStartAndOneDueWhileRunningWhenItsTimePasses()
    {
        string directory = Path.Combine(Path.GetTempPath(), "scheduler-" + Guid.NewGuid().ToString("N"));
        DateTime now = NotificationTestWorld.Now;
        // The lambda captures the local variable, so each later assignment to now moves the
        // notification clock.
        NotificationClock.Set(() => now);
        try
        {
            // This host is disposed before the second one opens the same directory, so the file is
            // all that links the two runs.
            using (var first = new HeadlessHost(dataDirectory: directory))
            {
                var scheduler = new LocalNotificationsPlatform_Desktop();
                scheduler.ScheduleNotification(At(1, now.AddMinutes(1), message: "Ready"));
                scheduler.ScheduleNotification(At(2, now.AddHours(5), message: "Later"));
            }
            // Ten minutes on, notification 1 (due after one minute) is overdue and notification 2
            // (due after five hours) is not.
            now = now.AddMinutes(10);
            using var second = new HeadlessHost(dataDirectory: directory);
            // Drops the singletons of the first run, so that LocalNotifications is built again
            // against the second host's directory.
            SingletonSlots.ResetAllForTests();
            var toasts = new SceneObject("Toasts").AddComponent<DesktopNotificationToasts>();
            // Cancelling before the first frame must not lose the overdue notification, which is
            // still shown below. The one due in five hours does go: the file is empty at the end.
            LocalNotifications.Instance.CancelAllNotifications();
            second.Step();
            Assert.Equal(("Duck Colony", "Ready"), toasts.Showing);
            Assert.Equal(new[] { "Duck Colony", "Ready" }, ShownTexts(toasts.SceneObject));
            // How long a toast stays up is measured in host time, which Advance moves without
            // touching the notification clock. The extra 0.1 s carries it just past the limit.
            second.Advance(DesktopNotificationToasts.ShowSeconds + 0.1f);
            Assert.Null(toasts.Showing);

            LocalNotifications.Instance.ScheduleNotification(At(3, now.AddSeconds(30), message: "Soon"));
            second.Step();
            // Thirty seconds remain on the notification clock, so this frame adds nothing and
            // Shown still holds only the first toast.
            Assert.Single(toasts.Shown);
            now = now.AddSeconds(31);
            second.Step();
            // Shown keeps the toasts of this run in order, including those already gone from the
            // screen.
            Assert.Equal(new[] { "Ready", "Soon" }, toasts.Shown.Select(t => t.Message));
            Assert.Empty(FileEntries(directory));
        }
        finally
        {
            // The second host was declared inside the try block, so it is already disposed here
            // and the directory can be deleted.
            NotificationClock.Reset();
            SingletonSlots.ResetAllForTests();
            Directory.Delete(directory, recursive: true);
        }
    }

    [Fact]
    public void TheSchedulerIsHandedUtcTimesSoNoClockChangeShiftsThem()
    {
        using var world = new NotificationTestWorld();
        world.Colony(2, 2, 30f, false);
        TavNotif.Instance.Initialise();
        world.Host.Quit();

        var time = world.Scheduler.Pending[0].Notification!.ScheduledTime;
        // DateTime equality compares ticks and ignores the kind, so the kind needs its own check.
        Assert.Equal(DateTimeKind.Utc, time.Kind);
        // The first notification comes one hour after the longest incubation ends: 30 + 3600
        // seconds from now.
        Assert.Equal(NotificationTestWorld.Now.AddSeconds(30 + 3600), time);
    }

    [Fact]
    public void AnUnreadableFileIsIgnoredWithAWarning()
    {
        using var world = new NotificationTestWorld();
        // Valid JSON with the wrong root: an object where a list is expected. It must give an
        // empty schedule and a warning, not an exception.
        File.WriteAllText(Path.Combine(world.Host.DataDirectory, LocalNotificationsPlatform_Desktop.FileName), "{\"not\":\"a list\"}");
        Assert.Empty(new LocalNotificationsPlatform_Desktop().Pending);
        Assert.True(world.Host.Log!.Contains(LogSeverity.Warning, "is not a list of notifications"));
    }

    [Fact]
    public void InTheGameQuittingWithEggsIncubatingLeavesTheirNotificationsAndTheNextStartShowsThem()
    {
        DateTime now = NotificationTestWorld.Now;
        NotificationClock.Set(() => now);
        try
        {
            using var s = new ColonySession(now: now).Boot();
            // The notifications start once the platform check, which completes on another thread, is picked up:
            // a quit before that (a loaded machine can take more than the first frame) schedules nothing.
            var start = s.Host.World.FindFirst<CrashReportingInit>()!;
            Assert.True(StepInRealTime(s.Host, () => start.Done), "the notifications never started");
            var toys = s.Toys;
            // Every empty nest gets an egg, because the notification about full nests is only
            // scheduled when all of them hold one.
            foreach (var nest in s.Nests.Nests)
            {
                if (nest.Egg == null)
                {
                    var egg = toys.SpawnEgg(nest.NestLayingPosition.Transform.Position, null, spawnReady: false);
                    nest.AddEgg(egg);
                }
            }
            s.Quit();
            var entries = FileEntries(s.DataDirectory);
            // Without this check an empty file would let the wait for entries.Count toasts below
            // succeed at once.
            Assert.NotEmpty(entries);

            now = now.AddDays(2);
            // The session keeps its own time beside the notification clock, so both have to move
            // by the two days.
            s.Now = now;
            s.Boot();
            // Looked up after the second boot, since the toasts belong to the world that boot
            // created.
            var toasts = s.Host.World.FindFirst<DesktopNotificationToasts>()!;
            Assert.True(StepInRealTime(s.Host, () => toasts.Shown.Count == entries.Count));
            Assert.Contains(toasts.Shown, t => t.Message == "Every nest is full and the eggs are ready to hatch!");
            Assert.Empty(FileEntries(s.DataDirectory));
        }
        finally
        {
            NotificationClock.Reset();
        }
    }

    /// <summary>
    /// The expected scale is the smaller of width / 540 and height / 960, but never below 1. For
    /// 1920 × 1080 that is min(3.56, 1.125) = 1.125, and 270 × 480 would give 0.5 and stays at 1.
    /// </summary>
    [Theory]
    // screen → the toast canvas's scale factor
    [InlineData(270, 480, 1f)]
    [InlineData(540, 960, 1f)]
    [InlineData(1080, 1920, 2f)]
    [InlineData(1920, 1080, 1.125f)]
    public void TheToastKeepsItsPixelLayoutUpToTheDefaultWindowAndGrowsWithLargerOnes(int width, int height, float scale)
    {
        string directory = Path.Combine(Path.GetTempPath(), "scheduler-" + Guid.NewGuid().ToString("N"));
        DateTime now = NotificationTestWorld.Now;
        NotificationClock.Set(() => now);
        try
        {
            using var host = new HeadlessHost(dataDirectory: directory);
            host.World.Screen.SetSize(width, height);
            SingletonSlots.ResetAllForTests();
            var toasts = new SceneObject("Toasts").AddComponent<DesktopNotificationToasts>();
            LocalNotifications.Instance.ScheduleNotification(At(1, now.AddSeconds(1), message: "Ready"));
            now = now.AddSeconds(2);
            host.Step();
            Assert.Equal(("Duck Colony", "Ready"), toasts.Showing);

            var canvas = toasts.SceneObject.GetComponentInChildren<Engine.UI.Canvas>()!;
            Assert.Equal(scale, canvas.ScaleFactor, 4);
            // The panel is measured in canvas units, so a 1080-pixel screen at scale 2 gives 540 -
            // 32 = 508.
            var images = new List<Engine.UI.Image>();
            canvas.SceneObject.GetComponentsInChildren(images);
            // Across the screen but for its margins, in units of the scaled canvas.
            Assert.Equal((width / scale) - 32f, images.Single(i => i.SceneObject.Name == "Panel").RectTransform.Rect.Width, 2);
        }
        finally
        {
            NotificationClock.Reset();
            SingletonSlots.ResetAllForTests();
            Directory.Delete(directory, recursive: true);
        }
    }

    /// <summary>The texts of the active labels under an object, in hierarchy order.</summary>
    [Theory]
    // a notification's title and message as the table gives them; whether they read from the right
    [InlineData("Duck Colony", "Every nest is full and the eggs are ready to hatch!", false)]
    [InlineData("アヒルのコロニー", "すべての巣がいっぱいで、卵がかえる準備ができています！かえしてあげましょう。", false)]
    [InlineData("مستعمرة البط", "كل الأعشاش ممتلئة والبيض جاهز للفقس!", true)]
    public void AToastFitsItsLinesInEveryScriptAndDrawsRightToLeftTextShapedFromTheRight(string title, string message, bool rightToLeft)
    {
        DateTime now = NotificationTestWorld.Now;
        NotificationClock.Set(() => now);
        try
        {
            using var host = new HeadlessHost();
            // On this narrow screen the panel is only 270 - 32 = 238 units wide, so each of the
            // messages has to wrap.
            host.World.Screen.SetSize(270, 480);
            SingletonSlots.ResetAllForTests();
            var toasts = new SceneObject("Toasts").AddComponent<DesktopNotificationToasts>();
            LocalNotifications.Instance.ScheduleNotification(At(1, now.AddSeconds(1), title, message));
            now = now.AddSeconds(2);
            host.Step();
            host.Step();
            Assert.Equal((title, message), toasts.Showing);

            var labels = new List<Engine.UI.Label>();
            toasts.SceneObject.GetComponentsInChildren(labels);
            var titleLabel = labels.Single(l => l.SceneObject.Name == "Title");
            var messageLabel = labels.Single(l => l.SceneObject.Name == "Message");
            // The label holds the line in its drawn form, which for Arabic differs from the source
            // text, so the expected value goes through the same conversion.
            Assert.Equal(Corvel.UI.DisplayLine.Of(title, out _), titleLabel.Text);
            var expectedAlignment = rightToLeft ? Engine.UI.TextAnchor.UpperRight : Engine.UI.TextAnchor.UpperLeft;
            Assert.Equal((expectedAlignment, expectedAlignment), (titleLabel.Alignment, messageLabel.Alignment));
            float width = messageLabel.RectTransform.Rect.Width;
            Assert.All(messageLabel.Text.Split('\n'), line => Assert.True(Corvel.Core.Platform.AlertViewLayout.EstimateWidth(line, messageLabel.FontSize) <= width, line));
            // Proves that wrapping took place, so the width check above is not passed by a message
            // that fitted on one line.
            Assert.True(messageLabel.Text.Split('\n').Length > 1);
        }
        finally
        {
            NotificationClock.Reset();
            SingletonSlots.ResetAllForTests();
        }
    }

    /// <summary>
    /// Labels with empty text are left out. The order is that of the component search, and the
    /// caller relies on it giving the title before the message.
    /// </summary>
    private static string[] ShownTexts(SceneObject obj)
    {
        var labels = new List<Engine.UI.Label>();
        obj.GetComponentsInChildren(labels);
        return labels.Where(l => l.Text.Length > 0).Select(l => l.Text).ToArray();
    }
}
