namespace Engine;

/// <summary>
/// Named drawing layers, back to front. The game declares its stack once at start-up;
/// unknown names fall back to "Default".
/// </summary>
public static class SortingLayers
{
    public const string DefaultName = "Default";

    private static readonly List<string> s_names = new() { DefaultName };

    public static IReadOnlyList<string> Names => s_names;

    /// <summary>Replaces the stack, back to front. "Default" is kept (at the back) when not listed.</summary>
    public static void Define(params string[] backToFront)
    {
        s_names.Clear();
        if (Array.IndexOf(backToFront, DefaultName) < 0)
        {
            s_names.Add(DefaultName);
        }
        foreach (var name in backToFront)
        {
            if (!s_names.Contains(name))
            {
                s_names.Add(name);
            }
        }
    }

    /// <summary>Id of a layer by name (its place in the stack), or the default layer's for an unknown name.</summary>
    public static int NameToId(string name)
    {
        int index = s_names.IndexOf(name);
        return index >= 0 ? index : s_names.IndexOf(DefaultName);
    }

    public static bool Exists(string name) => s_names.Contains(name);

    public static string IdToName(int id) => id >= 0 && id < s_names.Count ? s_names[id] : DefaultName;
}
