namespace Tav;

/// <summary>The three visual parts of a duck.</summary>
public enum PartType
{
    Head = 0,
    Body = 1,
    Wing = 2,
}
