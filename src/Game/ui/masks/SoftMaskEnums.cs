namespace Corvel.UI;

/// <summary>Where a soft mask takes its alpha from.</summary>
public enum MaskSource
{
    Sprite = 0,
    Texture = 1,
}

/// <summary>How a sprite mask covers its rectangle.</summary>
public enum BorderMode
{
    Simple = 0,
    Sliced = 1,
    Tiled = 2,
}
