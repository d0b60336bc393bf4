using Engine;

namespace Tav;

/// <summary>A scene component the notification set once read its settings from; nothing reads them now.</summary>
public sealed class NotificationsManager : Component
{
    internal DuckRarity m_partRarity = DuckRarity.Rare;
    internal int m_requiredCountForShow = 1;
}
