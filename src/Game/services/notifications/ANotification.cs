namespace Corvel.Notifications;

/// <summary>One kind of local notification of a game's set.</summary>
public abstract class ANotification
{
    /// <summary>Whether it is to be scheduled now; read just after <see cref="Prepare"/>.</summary>
    public abstract bool ShouldShow { get; }

    /// <summary>When it should fire, in UTC.</summary>
    public abstract DateTime NotificationTimeUTC { get; }

    public abstract int NotificationId { get; }

    public virtual int NotificationGroup => -1;

    public virtual string NotificationChannel => "default";

    /// <summary>Name of the small icon resource of the native part.</summary>
    public virtual string Icon => "notification_icon";

    public abstract string Title { get; }

    public abstract string Body { get; }

    public virtual string? DeepLink => null;

    public virtual void Prepare()
    {
    }
}
