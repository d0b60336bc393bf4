namespace Tav;

/// <summary>Special kinds of egg that change the egg's look.</summary>
public enum SpecialEggs
{
    None = -1,
    CloneEgg = 0,
}
