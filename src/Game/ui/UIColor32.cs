namespace Corvel.UI;

/// <summary>An RGBA colour of one byte per channel, as vertices carry it.</summary>
public readonly record struct UIColor32(byte R, byte G, byte B, byte A)
{
    public UIColor ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);
}
