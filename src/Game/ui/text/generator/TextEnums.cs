namespace Corvel.UI;

// Where a text block sits in its area is the engine's TextAnchor, shared with layout groups.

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
