using System.Text.Json.Serialization;
using Engine;

namespace Corvel.Core.Logging;

/// <summary>
/// Configuration of a <see cref="ConsoleLogger"/>. Records of this type are authored in the log
/// configuration asset, so the fields are what the data file holds.
/// </summary>
public sealed class ConsoleLogConfig : ILogConfig
{
    private static readonly Color[] s_colourMap =
    {
        new(0f, 0f, 0f, 1f),                  // Black
        new(0f, 0f, 1f, 1f),                  // Blue
        new(0f, 1f, 1f, 1f),                  // Cyan
        new(0f, 1f, 0f, 1f),                  // Green
        new(0.5f, 0.5f, 0.5f, 1f),            // Grey
        new(1f, 0f, 1f, 1f),                  // Magenta
        new(1f, 0f, 0f, 1f),                  // Red
        new(1f, 1f, 1f, 1f),                  // White
        new(1f, 0.92156863f, 0.015686275f, 1f), // Yellow
    };

    [JsonInclude]
    private string m_categoryName = string.Empty;

    [JsonInclude]
    private bool m_includeTimestamp = true;

    [JsonInclude]
    private LogLevel m_enabledLogLevels = LogLevel.NoVerbose;

    [JsonInclude]
    private Color m_color = Color.White;

    [JsonInclude]
    private bool m_placeHolder;

    /// <summary>An empty record with the defaults (for the data loader).</summary>
    public ConsoleLogConfig()
    {
    }

    public ConsoleLogConfig(string name, bool includeTimestamp, LogLevel logLevel, bool placeHolder)
        : this(name, includeTimestamp, logLevel, Color.White, placeHolder)
    {
    }

    public ConsoleLogConfig(string name, bool includeTimestamp, LogLevel logLevel, Color colour, bool placeHolder)
    {
        m_categoryName = name;
        m_includeTimestamp = includeTimestamp;
        m_enabledLogLevels = logLevel;
        m_color = colour;
        m_placeHolder = placeHolder;
    }

    public ConsoleLogConfig(string name, bool includeTimestamp, LogLevel logLevel, ColourEnum colour, bool placeHolder)
        : this(name, includeTimestamp, logLevel, ColourOf(colour), placeHolder)
    {
    }

    public ConsoleLogConfig(ConsoleLogConfig other)
        : this(other, other.m_placeHolder)
    {
    }

    public ConsoleLogConfig(ConsoleLogConfig other, bool placeHolder)
        : this(other.m_categoryName, other.m_includeTimestamp, other.m_enabledLogLevels, other.m_color, placeHolder)
    {
    }

    public string CategoryName => m_categoryName;

    public bool IncludeTimestamp => m_includeTimestamp;

    public LogLevel EnabledLogLevels => m_enabledLogLevels;

    public bool PlaceHolder => m_placeHolder;

    public Color RenderColor => m_color;

    /// <summary>The colour of a named colour; values outside the enumeration give white.</summary>
    public static Color ColourOf(ColourEnum colour)
    {
        int index = (int)colour;
        return index >= 0 && index < s_colourMap.Length ? s_colourMap[index] : Color.White;
    }

    public ILogConfig Clone() => new ConsoleLogConfig(this);
}
