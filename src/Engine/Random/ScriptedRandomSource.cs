namespace Engine;

/// <summary>Which draw was made.</summary>
public enum RandomDrawKind
{
    Unit,
    FloatRange,
    IntRange,
}

/// <summary>One draw as recorded by <see cref="ScriptedRandomSource"/>.</summary>
public readonly record struct RandomDraw(RandomDrawKind Kind, double Min, double Max, double Result)
{
    public override string ToString() => Kind switch
    {
        RandomDrawKind.Unit => $"Value={Result}",
        RandomDrawKind.FloatRange => $"Range({Min}f,{Max}f)={Result}",
        _ => $"Range({Min},{Max})={Result}",
    };
}

/// <summary>
/// A source for tests: answers draws from a queue of scripted results (falling back to a seeded
/// generator, or failing when strict) and records every draw in order.
/// A scripted result is the value the draw returns; it is not checked against the range.
/// </summary>
public sealed class ScriptedRandomSource : IRandomSource
{
    private readonly Queue<double> m_script = new();
    private readonly List<RandomDraw> m_draws = new();
    private readonly SeededRandomSource m_fallback;

    public ScriptedRandomSource(int fallbackSeed = 1, bool strict = false)
    {
        m_fallback = new SeededRandomSource(fallbackSeed);
        Strict = strict;
    }

    /// <summary>When set, a draw with nothing scripted throws instead of using the fallback.</summary>
    public bool Strict { get; set; }

    public IReadOnlyList<RandomDraw> Draws => m_draws;

    public int Remaining => m_script.Count;

    public ScriptedRandomSource Enqueue(params double[] results)
    {
        foreach (var r in results)
        {
            m_script.Enqueue(r);
        }
        return this;
    }

    public void ClearDraws() => m_draws.Clear();

    public float NextUnit()
    {
        float result = m_script.Count > 0 ? (float)m_script.Dequeue() : Fallback(() => m_fallback.NextUnit());
        m_draws.Add(new RandomDraw(RandomDrawKind.Unit, 0, 1, result));
        return result;
    }

    public float NextRange(float min, float max)
    {
        float result = m_script.Count > 0 ? (float)m_script.Dequeue() : Fallback(() => m_fallback.NextRange(min, max));
        m_draws.Add(new RandomDraw(RandomDrawKind.FloatRange, min, max, result));
        return result;
    }

    public int NextRange(int min, int max)
    {
        int result = m_script.Count > 0 ? (int)m_script.Dequeue() : Fallback(() => m_fallback.NextRange(min, max));
        m_draws.Add(new RandomDraw(RandomDrawKind.IntRange, min, max, result));
        return result;
    }

    private T Fallback<T>(Func<T> draw)
    {
        if (Strict)
        {
            throw new InvalidOperationException($"Unscripted random draw after {m_draws.Count} draws.");
        }
        return draw();
    }
}
