namespace Corvel.UI;

/// <summary>What a line that is wider than its area does.</summary>
public enum HorizontalWrapMode
{
    Wrap = 0,
    Overflow = 1,
    Clip = 2,
    Ellipsis = 3,
}

/// <summary>What lines below the area do: left out, or drawn anyway.</summary>
public enum VerticalWrapMode
{
    Truncate = 0,
    Overflow = 1,
}

/// <summary>Where a text block sits in its area: row-major, upper row first.</summary>
public enum TextAnchor
{
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}
