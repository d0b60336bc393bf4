namespace Corvel.Core.Logging;

/// <summary>Base of loggers that keep a configuration of their own type.</summary>
public abstract class TLogger<T> : ILogger
    where T : class, ILogConfig
{
    private T m_config = null!;

    public T Config => m_config;

    /// <summary>Keeps the configuration; one of another type is an invalid cast.</summary>
    public virtual void Initialize(ILogConfig config) => m_config = (T)config;

    public bool CanLog(LogLevel level) => (level & m_config.EnabledLogLevels) != 0;

    public abstract bool IsPlaceHolder();

    public abstract void Log(LogLevel level, string message);

    public abstract void Log(LogLevel level, string message, object? arg0);

    public abstract void Log(LogLevel level, string message, object? arg0, object? arg1);

    public abstract void Log(LogLevel level, string message, object? arg0, object? arg1, object? arg2);

    public abstract void Log(LogLevel level, string message, object? arg0, object? arg1, object? arg2, object? arg3);

    public abstract void Log(LogLevel level, string message, object?[] args);
}
