namespace Engine;

/// <summary>
/// A value over time given by keyframes, evaluated with cubic Hermite segments whose tangents come
/// from each key's <see cref="CurveTangent"/>. Before the first key the curve holds the first value,
/// after the last key the last value; an empty curve is 0 everywhere.
/// Keys are kept sorted by time (keys at the same time keep their given order: the curve jumps there).
/// Evaluating does not allocate.
/// </summary>
public sealed class Curve
{
    private CurveKey[] m_keys = Array.Empty<CurveKey>();
    private float[] m_inSlopes = Array.Empty<float>();
    private float[] m_outSlopes = Array.Empty<float>();

    public Curve()
    {
    }

    public Curve(params CurveKey[] keys)
    {
        Keys = keys;
    }

    /// <summary>The keys, sorted by time. Setting copies and sorts them.</summary>
    public CurveKey[] Keys
    {
        get => m_keys;
        set
        {
            var keys = (CurveKey[])(value ?? Array.Empty<CurveKey>()).Clone();
            foreach (var k in keys)
            {
                if (!float.IsFinite(k.Time) || !float.IsFinite(k.Value))
                {
                    throw new ArgumentException("Curve keys need finite times and values.", nameof(value));
                }
            }
            // A stable sort: equal times keep the authored order.
            var order = new int[keys.Length];
            for (int i = 0; i < order.Length; i++)
            {
                order[i] = i;
            }
            Array.Sort(order, (a, b) =>
            {
                int c = keys[a].Time.CompareTo(keys[b].Time);
                return c != 0 ? c : a.CompareTo(b);
            });
            var sorted = new CurveKey[keys.Length];
            for (int i = 0; i < order.Length; i++)
            {
                sorted[i] = keys[order[i]];
            }
            m_keys = sorted;
            ComputeSlopes();
        }
    }

    public int Length => m_keys.Length;

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static Curve Line(float t0, float v0, float t1, float v1)
        => new(new CurveKey(t0, v0), new CurveKey(t1, v1));

    /// <summary>The same value everywhere.</summary>
    public static Curve Constant(float value) => new(new CurveKey(0f, value));

    /// <summary>An ease-in-out from (t0, v0) to (t1, v1).</summary>
    public static Curve EaseInOut(float t0, float v0, float t1, float v1)
        => new(new CurveKey(t0, v0, CurveTangent.Smooth), new CurveKey(t1, v1, CurveTangent.Smooth));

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
            return keys[0].Value; // before the first key, or not a number
        }
        if (time >= keys[n - 1].Time)
        {
            return keys[n - 1].Value;
        }

        // The last key at or before the time (binary search).
        int lo = 0;
        int hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        ref readonly var a = ref keys[lo];
        ref readonly var b = ref keys[hi];
        float span = b.Time - a.Time;
        if (span <= 0f)
        {
            return b.Value;
        }
        float s = (time - a.Time) / span;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = (2f * s3) - (3f * s2) + 1f;
        float h10 = s3 - (2f * s2) + s;
        float h01 = (-2f * s3) + (3f * s2);
        float h11 = s3 - s2;
        return (h00 * a.Value) + (h10 * span * m_outSlopes[lo]) + (h01 * b.Value) + (h11 * span * m_inSlopes[hi]);
    }

    private void ComputeSlopes()
    {
        int n = m_keys.Length;
        m_inSlopes = new float[n];
        m_outSlopes = new float[n];
        for (int i = 0; i < n; i++)
        {
            float left = i > 0 ? Slope(i - 1, i) : 0f;
            float right = i < n - 1 ? Slope(i, i + 1) : 0f;
            if (m_keys[i].Tangent == CurveTangent.Linear)
            {
                m_inSlopes[i] = left;
                m_outSlopes[i] = right;
            }
            else
            {
                float through = 0f;
                if (i > 0 && i < n - 1)
                {
                    float span = m_keys[i + 1].Time - m_keys[i - 1].Time;
                    through = span > 0f ? (m_keys[i + 1].Value - m_keys[i - 1].Value) / span : 0f;
                }
                m_inSlopes[i] = through;
                m_outSlopes[i] = through;
            }
        }
    }

    private float Slope(int a, int b)
    {
        float span = m_keys[b].Time - m_keys[a].Time;
        return span > 0f ? (m_keys[b].Value - m_keys[a].Value) / span : 0f;
    }
}
