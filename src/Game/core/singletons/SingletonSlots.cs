namespace Corvel.Core;

/// <summary>Knows every singleton slot in use, so tests can start each case with none registered.</summary>
internal static class SingletonSlots
{
    private static readonly List<Action> s_resets = new();

    public static void Track(Action reset)
    {
        lock (s_resets)
        {
            s_resets.Add(reset);
        }
    }

    /// <summary>Forgets every registered instance without destroying or disposing it.</summary>
    public static void ResetAllForTests()
    {
        lock (s_resets)
        {
            foreach (var reset in s_resets)
            {
                reset();
            }
        }
    }
}
