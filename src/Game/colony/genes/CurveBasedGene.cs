using System.Text.Json.Serialization;
using Engine;

namespace Tav;

/// <summary>A gene rolled from a unit draw shaped by a curve over [0, 1] into [min, max].</summary>
public sealed class CurveBasedGene : DataAsset
{
    [JsonInclude]
    internal Curve m_curve = new();

    [JsonInclude]
    internal float m_min;

    [JsonInclude]
    internal float m_max;

    public float Min => m_min;

    public float Max => m_max;

    /// <summary>One unit draw.</summary>
    public float GetFloatValue()
    {
        float u = GameRandom.Value;
        return m_min + (m_curve.Evaluate(u) * (m_max - m_min));
    }

    /// <summary>One unit draw, rounded to the nearest integer with halves to the even neighbour.</summary>
    public int GetIntValue() => (int)MathF.Round(GetFloatValue(), MidpointRounding.ToEven);
}
