using Engine;

namespace Tav.Localisation;

/// <summary>
/// The game's fonts by name, as authored data names them: the shipped faces, each made once with the
/// shipped fallbacks. Other fonts can be registered (tests, tools).
/// </summary>
public static class GameFonts
{
    public const string Default = "DejaVu Sans";
    public const string Thai = "Loma";
    public const string Chinese = "Droid Sans Fallback";
    public const string Japanese = "IPAex Gothic";
    public const string Korean = "Nanum Gothic";

    private static readonly Dictionary<string, Font> s_registered = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<Font>> s_shipped = new(StringComparer.Ordinal)
    {
        [Default] = () => ShippedFonts.Default,
        [Thai] = () => ShippedFonts.Create(Thai, ShippedFonts.Loma),
        [Chinese] = () => ShippedFonts.Create(Chinese, ShippedFonts.DroidSansFallback),
        [Japanese] = () => ShippedFonts.Create(Japanese, ShippedFonts.IpaexGothic),
        [Korean] = () => ShippedFonts.Create(Korean, ShippedFonts.NanumGothic),
    };

    public static void Register(string name, Font font) => s_registered[name] = font;

    /// <summary>The font of that name, or null for a name the game does not know.</summary>
    public static Font? Find(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }
        if (s_registered.TryGetValue(name, out Font? font))
        {
            return font;
        }
        if (s_shipped.TryGetValue(name, out Func<Font>? make))
        {
            font = make();
            s_registered[name] = font;
            return font;
        }
        return null;
    }

    /// <summary>The name a font is known by here, or its own name.</summary>
    public static string NameOf(Font font)
    {
        foreach (KeyValuePair<string, Font> pair in s_registered)
        {
            if (ReferenceEquals(pair.Value, font))
            {
                return pair.Key;
            }
        }
        return ReferenceEquals(font, ShippedFonts.Default) ? Default : font.Name;
    }
}
