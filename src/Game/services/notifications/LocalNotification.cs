namespace Corvel.Notifications;

/// <summary>One notification as handed to the scheduler; immutable once built.</summary>
public sealed class LocalNotification
{
    public LocalNotification(Builder builder)
    {
        Identifier = builder.Identifier;
        Icon = builder.Icon;
        Title = builder.Title;
        Message = builder.Message;
        ScheduledTime = builder.ScheduledTime;
        BadgeNumber = builder.BadgeNumber;
        DeepLink = builder.DeepLink;
        AndroidNotificationIdentifier = builder.AndroidNotificationIdentifier;
        AndroidChannel = builder.AndroidChannel;
    }

    public int Identifier { get; }

    public string? Icon { get; }

    public string? Title { get; }

    public string? Message { get; }

    /// <summary>
    /// When it fires. The manager hands over UTC times, so a fire time in the hour a clock change
    /// repeats is not shifted; a time of local or unspecified kind is read as local time.
    /// </summary>
    public DateTime ScheduledTime { get; }

    public int BadgeNumber { get; }

    public Uri? DeepLink { get; }

    public int AndroidNotificationIdentifier { get; }

    public string? AndroidChannel { get; }

    /// <summary>The id the platform shows it under: the group id when set (0 or more), else the identifier.</summary>
    public int PlatformId => AndroidNotificationIdentifier >= 0 ? AndroidNotificationIdentifier : Identifier;

    public sealed class Builder
    {
        public int Identifier { get; set; }

        public string? Icon { get; set; }

        public string? Title { get; set; }

        public string? Message { get; set; }

        public DateTime ScheduledTime { get; set; }

        public int BadgeNumber { get; set; }

        public Uri? DeepLink { get; set; }

        public int AndroidNotificationIdentifier { get; set; } = -1;

        public string? AndroidChannel { get; set; }

        public Builder SetID(int id)
        {
            Identifier = id;
            return this;
        }

        public Builder SetIcon(string? icon)
        {
            Icon = icon;
            return this;
        }

        public Builder SetTitle(string? title)
        {
            Title = title;
            return this;
        }

        public Builder SetMessage(string? message)
        {
            Message = message;
            return this;
        }

        public Builder SetScheduledTime(DateTime time)
        {
            ScheduledTime = time;
            return this;
        }

        public Builder SetBadgeNumber(int badge)
        {
            BadgeNumber = badge;
            return this;
        }

        public Builder SetDeepLink(Uri? link)
        {
            DeepLink = link;
            return this;
        }

        public Builder SetAndroidNotificationIdentifier(int id)
        {
            AndroidNotificationIdentifier = id;
            return this;
        }

        public Builder SetAndroidChannel(string? channel)
        {
            AndroidChannel = channel;
            return this;
        }

        public LocalNotification Build() => new(this);
    }
}
