using Corvel.Core;
using Corvel.Localisation;
using Corvel.Notifications;
using Engine;
using Tav;

namespace Game.Tests.Notifications;

/// <summary>A headless world with a fixed notification clock, an empty colony seam and the desktop scheduler's record.</summary>
internal sealed class NotificationTestWorld : IDisposable
{
    public static readonly DateTime Now = new(2024, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    public NotificationTestWorld()
    {
        SingletonSlots.ResetAllForTests();
        ColonySeam.Reset();
        LocalisationManager.Reset();
        NotificationClock.Set(() => Now);
        Host = new HeadlessHost();
    }

    public HeadlessHost Host { get; }

    public LocalNotificationsPlatform_Desktop Scheduler => (LocalNotificationsPlatform_Desktop)LocalNotifications.Instance.Platform;

    /// <summary>(id, seconds from now, badge) of what is scheduled, in hand-over order.</summary>
    public (int Id, double Seconds, int Badge)[] Schedule() => Scheduler.Pending
        .Select(s => (s.Identifier, (s.Notification!.ScheduledTime.ToUniversalTime() - Now).TotalSeconds, s.Notification.BadgeNumber))
        .ToArray();

    public void Colony(int nests, int nestsWithEgg, float longestLeft, bool full)
    {
        ColonySeam.NestCount = () => nests;
        ColonySeam.NestsHoldingAnEgg = () => nestsWithEgg;
        ColonySeam.LongestIncubationLeft = () => longestLeft;
        ColonySeam.IsColonyFull = () => full;
    }

    public void Dispose()
    {
        ProcessWideState.EndWorld(Host);
        NotificationClock.Reset();
    }
}
