using Corvel.Localisation;
using Corvel.Notifications;

namespace Tav;

/// <summary>
/// The game's local notifications, scheduled when the app goes to the background or quits: every
/// nest holds an egg (soon after the last egg is ready, and a reminder much later), and the colony
/// is full. Any time in the future is scheduled.
/// </summary>
public sealed class TavNotif : NotificationManager<TavNotif>
{
    public const string TitleKey = "general.game_name";

    public override double MinNotificationDelay => 0;

    protected override void PopulateNotifications()
    {
        m_allNotifications.Add(new EggReadyNotification());
        m_allNotifications.Add(new EggReadyReminderNotification());
        m_allNotifications.Add(new ColonyFullNotification());
    }

    // Every registered nest holds an egg. Eggs outside the nests (a monster's egg) do not fill one.
    private static bool AllNestsHoldAnEgg()
    {
        int nests = ColonySeam.NestCount();
        return nests > 0 && ColonySeam.NestsHoldingAnEgg() >= nests;
    }

    private static DateTime AfterLastEgg(int delayMinutes)
        => NotificationClock.After(ColonySeam.LongestIncubationLeft(), delayMinutes);

    /// <summary>Every nest is full; shortly after the last egg is ready.</summary>
    public sealed class EggReadyNotification : ANotification
    {
        public const int DELAY_MINUTES = 60;

        public override bool ShouldShow => AllNestsHoldAnEgg();

        public override DateTime NotificationTimeUTC => AfterLastEgg(DELAY_MINUTES);

        public override int NotificationId => 1;

        public override string Title => LocalisationManager.Instance.Translate(TitleKey);

        public override string Body => LocalisationManager.Instance.Translate("notifications.egg_ready");
    }

    /// <summary>Every nest is full; a reminder much later.</summary>
    public sealed class EggReadyReminderNotification : ANotification
    {
        public const int DELAY_MINUTES = 780;

        public override bool ShouldShow => AllNestsHoldAnEgg();

        public override DateTime NotificationTimeUTC => AfterLastEgg(DELAY_MINUTES);

        public override int NotificationId => 2;

        public override string Title => LocalisationManager.Instance.Translate(TitleKey);

        public override string Body => LocalisationManager.Instance.Translate("notifications.egg_ready_reminder");
    }

    /// <summary>The colony is at or above its population cap.</summary>
    public sealed class ColonyFullNotification : ANotification
    {
        public const int DELAY_MINUTES = 120;

        public override bool ShouldShow => ColonySeam.IsColonyFull();

        public override DateTime NotificationTimeUTC => NotificationClock.UtcNow.AddMinutes(DELAY_MINUTES);

        public override int NotificationId => 3;

        public override string Title => LocalisationManager.Instance.Translate(TitleKey);

        public override string Body => LocalisationManager.Instance.Translate("notifications.colony_full");
    }
}
