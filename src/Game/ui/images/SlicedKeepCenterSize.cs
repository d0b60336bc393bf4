namespace Corvel.UI;

/// <summary>On which axes a nine-slice keeps its centre at the sprite's native size.</summary>
[Flags]
public enum SlicedKeepCenterSize
{
    None = 0,
    KeepHorizontal = 1,
    KeepVertical = 2,
}
