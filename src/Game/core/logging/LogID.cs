using Engine;

namespace Corvel.Core.Logging;

/// <summary>Log categories of the core package. Ids depend on registration order: never store them.</summary>
public static class LogID
{
    public static readonly int CORE = ConsoleLog.CreateCategory("Core", new Color(0f, 0.5f, 1f, 1f));
    public static readonly int GAME_OBJECT_POOL = ConsoleLog.CreateCategory("GameObjectPool", new Color(0.7173107f, 0.3820755f, 1f, 1f));
    public static readonly int PLATFORM = ConsoleLog.CreateCategory("Platform", new Color(0f, 0.4f, 1f, 1f));
    public static readonly int ANALYTICS = ConsoleLog.CreateCategory("Analytics", Color.White);
}
