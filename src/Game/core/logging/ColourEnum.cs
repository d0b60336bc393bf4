namespace Corvel.Core.Logging;

/// <summary>Named colours of log categories; <see cref="ConsoleLogConfig"/> maps them to values.</summary>
public enum ColourEnum
{
    Black = 0,
    Blue = 1,
    Cyan = 2,
    Green = 3,
    Grey = 4,
    Magenta = 5,
    Red = 6,
    White = 7,
    Yellow = 8,
}
