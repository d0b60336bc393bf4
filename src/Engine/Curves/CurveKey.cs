namespace Engine;

/// <summary>How a key's tangents are worked out from its neighbours.</summary>
public enum CurveTangent
{
    /// <summary>Straight lines to the neighbouring keys: a curve of only linear keys is piecewise linear.</summary>
    Linear,

    /// <summary>One slope through the key, that of the line between its two neighbours; flat at the ends,
    /// so a curve eases into its first and last values.</summary>
    Smooth,
}

/// <summary>One keyframe of a <see cref="Curve"/>. Public fields, so data assets can author curves.</summary>
public struct CurveKey
{
    public float Time;
    public float Value;
    public CurveTangent Tangent;

    public CurveKey(float time, float value, CurveTangent tangent = CurveTangent.Linear)
    {
        Time = time;
        Value = value;
        Tangent = tangent;
    }
}
