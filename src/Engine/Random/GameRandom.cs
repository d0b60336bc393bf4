namespace Engine;

/// <summary>Where the global generator gets its numbers.</summary>
public interface IRandomSource
{
    /// <summary>A draw in [0, 1], both ends included.</summary>
    float NextUnit();

    /// <summary>A draw in [min, max], both ends included.</summary>
    float NextRange(float min, float max);

    /// <summary>A draw in [min, max), or min when max &lt;= min.</summary>
    int NextRange(int min, int max);
}

/// <summary>
/// The engine's single global generator. The number and order of draws matter to the game's
/// rules, so tests replace the source with a <see cref="ScriptedRandomSource"/>.
/// </summary>
public static class GameRandom
{
    private static IRandomSource s_source = new SeededRandomSource(Environment.TickCount);

    public static IRandomSource Source
    {
        get => s_source;
        set => s_source = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Restarts the default generator from a seed.</summary>
    public static void InitState(int seed) => s_source = new SeededRandomSource(seed);

    /// <summary>A draw in [0, 1].</summary>
    public static float Value => s_source.NextUnit();

    /// <summary>A draw in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => s_source.NextRange(min, max);

    /// <summary>A draw in [min, max), or min when the range is empty.</summary>
    public static int Range(int min, int max) => s_source.NextRange(min, max);
}

/// <summary>A deterministic generator from a seed.</summary>
public sealed class SeededRandomSource : IRandomSource
{
    private readonly System.Random m_random;

    public SeededRandomSource(int seed)
    {
        m_random = new System.Random(seed);
    }

    public float NextUnit()
    {
        // 2^24 + 1 outcomes so that both 0 and 1 can come out.
        return m_random.Next(0, (1 << 24) + 1) / (float)(1 << 24);
    }

    public float NextRange(float min, float max)
    {
        if (max < min)
        {
            (min, max) = (max, min);
        }
        float value = min + ((max - min) * NextUnit());
        return Math.Clamp(value, min, max);
    }

    public int NextRange(int min, int max) => max <= min ? min : m_random.Next(min, max);
}
