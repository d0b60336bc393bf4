using Engine;

namespace Tav;

/// <summary>Something the hole summons. It tells, once it has gone, whether the player killed it.</summary>
public abstract class HoleEvent : Component
{
    /// <summary>The one listener told when the event has ended: true when the player killed it.</summary>
    public Action<bool>? OnCompleted { get; set; }

    /// <summary>Sends the event away.</summary>
    public abstract void Dismiss();
}
