using Engine;
using Tav.Art;

namespace Tav;

/// <summary>
/// The pictures of the achievement kinds, by the icon name an achievement gives: a medal whose colour
/// follows the name, drawn once per name.
/// </summary>
public static class AchievementIcons
{
    private const int Size = 128;

    private static readonly Color[] s_medals =
    {
        new(0.95f, 0.72f, 0.2f), new(0.45f, 0.7f, 0.95f), new(0.62f, 0.45f, 0.9f), new(0.95f, 0.5f, 0.35f),
        new(0.35f, 0.78f, 0.5f), new(0.9f, 0.4f, 0.65f), new(0.55f, 0.6f, 0.65f), new(0.3f, 0.3f, 0.4f),
    };

    private static readonly Dictionary<string, Sprite> s_cache = new(StringComparer.Ordinal);

    /// <summary>The picture for <paramref name="iconName"/>; an empty name gets the plain medal.</summary>
    public static Sprite Get(string? iconName)
    {
        string name = iconName ?? string.Empty;
        lock (s_cache)
        {
            if (!s_cache.TryGetValue(name, out var sprite))
            {
                sprite = Draw(name);
                s_cache[name] = sprite;
            }
            return sprite;
        }
    }

    /// <summary>The medal's colour for a name: the same name always gets the same colour.</summary>
    public static Color ColorFor(string iconName)
    {
        uint hash = 2166136261;
        foreach (char c in iconName)
        {
            hash = (hash ^ c) * 16777619;
        }
        return s_medals[hash % (uint)s_medals.Length];
    }

    private static Sprite Draw(string name)
    {
        var canvas = new ArtCanvas(Size, Size);
        var main = ColorFor(name);
        var dark = new Color(main.R * 0.6f, main.G * 0.6f, main.B * 0.6f, 1f);
        float c = Size / 2f;
        canvas.Fill(Shapes.Circle(c, c, c - 4f), dark);
        canvas.Fill(Shapes.Circle(c, c, c - 14f), main);
        canvas.Fill(Shapes.Star(c, c, c - 30f, (c - 30f) * 0.45f, 5), Palette.MedalStar);
        return Sprite.FromImage("achievement_icon_" + name, canvas.Image, TraitArt.PixelsPerUnit);
    }
}
