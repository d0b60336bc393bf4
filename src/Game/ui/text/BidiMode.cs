namespace Corvel.UI;

/// <summary>Direction mode of a text, process-wide or per label.</summary>
public enum BidiMode
{
    /// <summary>No bidirectional processing and no shaping: characters are drawn in logical order.</summary>
    Off = 0,

    /// <summary>A paragraph is right to left when it holds any right-to-left letter.</summary>
    DetectFromText = 1,

    LeftToRight = 2,
    RightToLeft = 3,
}
