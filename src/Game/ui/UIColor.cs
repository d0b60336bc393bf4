namespace Corvel.UI;

/// <summary>An RGBA colour of four floats, each nominally within 0..1.</summary>
public readonly record struct UIColor(float R, float G, float B, float A)
{
    /// <summary>The colour drawn for anything whose colour could not be found.</summary>
    public static readonly UIColor Magenta = new(1f, 0f, 1f, 1f);

    public static readonly UIColor White = new(1f, 1f, 1f, 1f);

    /// <summary>Bytes per channel: each channel clamped to 0..1, scaled to 0..255 and rounded.</summary>
    public UIColor32 ToColor32() => new(ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    private static byte ToByte(float value)
    {
        // NaN fails both comparisons and ends up as 0.
        float clamped = value >= 1f ? 1f : value > 0f ? value : 0f;
        return (byte)MathF.Round(clamped * 255f);
    }
}
