using System.Text.Json.Serialization;

namespace Tav;

/// <summary>
/// An authored curve: straight lines between keys sorted by time, holding the first value before
/// the first key and the last value after the last key; an empty curve is 0 everywhere.
/// </summary>
public sealed class TuningCurve
{
    private Key[] m_keys = Array.Empty<Key>();

    public TuningCurve()
    {
    }

    public TuningCurve(params Key[] keys)
    {
        Keys = keys;
    }

    /// <summary>One point of the curve.</summary>
    public struct Key
    {
        public float Time;
        public float Value;

        public Key(float time, float value)
        {
            Time = time;
            Value = value;
        }
    }

    [JsonInclude]
    public Key[] Keys
    {
        get => m_keys;
        set
        {
            var keys = (Key[])(value ?? Array.Empty<Key>()).Clone();
            foreach (var k in keys)
            {
                if (!float.IsFinite(k.Time) || !float.IsFinite(k.Value))
                {
                    throw new ArgumentException("Curve keys need finite times and values.", nameof(value));
                }
            }
            // Stable, so keys at the same time keep their authored order (the curve jumps there).
            m_keys = keys.Select((k, i) => (k, i)).OrderBy(p => p.k.Time).ThenBy(p => p.i).Select(p => p.k).ToArray();
        }
    }

    public static TuningCurve Constant(float value) => new(new Key(0f, value));

    public static TuningCurve Line(float t0, float v0, float t1, float v1) => new(new Key(t0, v0), new Key(t1, v1));

    public float Evaluate(float time)
    {
        var keys = m_keys;
        int n = keys.Length;
        if (n == 0)
        {
            return 0f;
        }
        if (!(time > keys[0].Time))
        {
            return keys[0].Value;
        }
        if (time >= keys[n - 1].Time)
        {
            return keys[n - 1].Value;
        }
        int hi = 1;
        while (keys[hi].Time <= time)
        {
            hi++;
        }
        ref readonly var a = ref keys[hi - 1];
        ref readonly var b = ref keys[hi];
        float span = b.Time - a.Time;
        return span <= 0f ? b.Value : a.Value + ((b.Value - a.Value) * ((time - a.Time) / span));
    }
}
