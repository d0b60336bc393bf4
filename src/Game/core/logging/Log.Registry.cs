namespace Corvel.Core.Logging;

public sealed partial class Log
{
    /// <summary>
    /// Registers the configuration's category, or finds it, and makes sure it has a logger of type
    /// <typeparamref name="T"/> configured by it:
    /// a new category gets one new logger; a placeholder for a category that already has a T changes
    /// nothing; a real configuration re-initialises the placeholder T loggers, or adds another T
    /// when there is none. So a real configuration wins whether it comes before or after the
    /// placeholders of code.
    /// </summary>
    public static int CreateOrGetCategoryWithLogger<T>(ILogConfig config)
        where T : ILogger, new()
        => s_instance.Register<T>(config);

    /// <summary>Initialises the logger with the configuration and appends it to the category's loggers.</summary>
    public static void AddLogger<T>(T logger, ILogConfig config, int id)
        where T : ILogger
        => s_instance.Add(logger, config, id);

    /// <summary>The next id for a new name; -1 when the name is already registered.</summary>
    public static int CreateCategoryId(string categoryName) => s_instance.CreateId(categoryName);

    /// <summary>The id of a registered name, or -1.</summary>
    public static int GetCategoryId(string categoryName) => s_instance.GetId(categoryName);

    /// <summary>Whether the category holds a logger of exactly that type.</summary>
    public static bool LoggerOfTypeExistsAtCategory(int category, Type loggerType) => s_instance.HasLoggerOfType(category, loggerType);

    /// <summary>
    /// Puts a fresh registry in place and returns the one it replaced, so tests start from id 1 and
    /// can put the process-wide one back afterwards. The core's own categories are registered in the
    /// process-wide registry first, so their ids stay valid.
    /// </summary>
    internal static Log SwapInstanceForTests(Log replacement)
    {
        _ = LogID.CORE;
        _ = Debug.DebugCategory;
        var previous = s_instance;
        s_instance = replacement;
        return previous;
    }

    private int Register<T>(ILogConfig config)
        where T : ILogger, new()
    {
        string name = config.CategoryName ?? string.Empty;
        int id = CreateId(name);
        bool existing = id == -1;
        if (existing)
        {
            id = GetId(name);
        }
        bool hasLoggerOfType = HasLoggerOfType(id, typeof(T));
        if (config.PlaceHolder)
        {
            RememberPlaceHolder(id, config);
        }
        if (existing)
        {
            if (!config.PlaceHolder)
            {
                if (ReconfigurePlaceHolders<T>(id, config))
                {
                    return id;
                }
            }
            else if (hasLoggerOfType)
            {
                return id;
            }
        }
        Add(new T(), config, id);
        return id;
    }

    private bool ReconfigurePlaceHolders<T>(int id, ILogConfig config)
    {
        if (!m_loggers.TryGetValue(id, out var loggers))
        {
            loggers = new List<ILogger>();
            m_loggers[id] = loggers;
        }
        bool any = false;
        foreach (var logger in loggers)
        {
            if (logger.IsPlaceHolder() && logger.GetType() == typeof(T))
            {
                logger.Initialize(config);
                any = true;
            }
        }
        return any;
    }

    private void RememberPlaceHolder(int id, ILogConfig config)
    {
        if (!m_registeredPlaceHolderConfigs.TryGetValue(id, out var byType))
        {
            byType = new Dictionary<Type, ILogConfig>();
            m_registeredPlaceHolderConfigs[id] = byType;
        }
        byType[config.GetType()] = config.Clone();
    }

    private void Add(ILogger logger, ILogConfig config, int id)
    {
        logger.Initialize(config);
        if (!m_loggers.TryGetValue(id, out var loggers))
        {
            loggers = new List<ILogger>();
            m_loggers[id] = loggers;
        }
        loggers.Add(logger);
    }

    private int CreateId(string categoryName)
    {
        categoryName ??= string.Empty;
        if (m_registeredCategoryIDs.ContainsKey(categoryName))
        {
            return -1;
        }
        int id = ++m_currentId;
        m_registeredCategoryIDs[categoryName] = id;
        return id;
    }

    private int GetId(string categoryName) => m_registeredCategoryIDs.TryGetValue(categoryName ?? string.Empty, out int id) ? id : -1;

    private bool HasLoggerOfType(int category, Type loggerType)
    {
        if (!m_loggers.TryGetValue(category, out var loggers))
        {
            return false;
        }
        foreach (var logger in loggers)
        {
            if (logger.GetType() == loggerType)
            {
                return true;
            }
        }
        return false;
    }
}
