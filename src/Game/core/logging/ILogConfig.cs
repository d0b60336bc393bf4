namespace Corvel.Core.Logging;

/// <summary>The configuration of one logger of a category.</summary>
public interface ILogConfig
{
    string CategoryName { get; }

    LogLevel EnabledLogLevels { get; }

    /// <summary>True for the defaults a package registers in code; a real configuration replaces them.</summary>
    bool PlaceHolder { get; }

    ILogConfig Clone();
}
