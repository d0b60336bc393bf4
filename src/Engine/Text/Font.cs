namespace Engine;

/// <summary>
/// A font asset as the text generator sees it: its own size and metrics, glyph requests by text,
/// size and style, and glyph information from the atlas texture.
/// Lifecycle: made once (usually at start-up) and kept for the process. A label first calls
/// <see cref="RequestCharactersInTexture(string, int, FontStyle)"/> with every character it will
/// show, then reads each glyph with <see cref="GetCharacterInfo"/>. A request may rebuild the
/// atlas, which raises <see cref="TextureRebuilt"/> synchronously from inside the request: every
/// piece of information read before it is stale afterwards.
/// A label on a scaled canvas passes its canvas's scale (screen pixels per unit) to both calls, so its
/// glyphs are drawn at the size they are shown while their metrics stay in units of the size.
/// Main thread only.
/// </summary>
public abstract class Font
{
    /// <summary>Largest pixel size glyphs are made at; larger requests are drawn at this size.</summary>
    public const int MaxSize = 300;

    protected Font(string name, int fontSize)
    {
        Name = name;
        FontSize = Math.Clamp(fontSize, 1, MaxSize);
    }

    /// <summary>Raised when a font's atlas was rebuilt and the UVs handed out before became invalid.</summary>
    public static event Action<Font>? TextureRebuilt;

    public string Name { get; }

    /// <summary>True for fonts made from outlines at any size; false for fixed-size bitmap fonts.</summary>
    public abstract bool Dynamic { get; }

    /// <summary>The font's own size in pixels; the metrics below are at this size.</summary>
    public int FontSize { get; }

    /// <summary>Distance from the baseline up to the top of the line at <see cref="FontSize"/>.</summary>
    public abstract float Ascent { get; }

    /// <summary>Distance between baselines at <see cref="FontSize"/>.</summary>
    public abstract float LineHeight { get; }

    /// <summary>The glyph atlas: white pixels whose alpha is the glyph coverage.</summary>
    public abstract Texture AtlasTexture { get; }

    /// <summary>Makes sure every character of <paramref name="text"/> is in the atlas at the size and style.</summary>
    public void RequestCharactersInTexture(string text, int size = 0, FontStyle style = FontStyle.Normal)
        => RequestCharactersInTexture(text.AsSpan(), size, style);

    /// <inheritdoc cref="RequestCharactersInTexture(string, int, FontStyle)"/>
    public abstract void RequestCharactersInTexture(ReadOnlySpan<char> text, int size = 0, FontStyle style = FontStyle.Normal);

    /// <summary>
    /// The glyph of <paramref name="ch"/> at the size and style, as last requested. False when the
    /// font (and its fallbacks) has no glyph for it, or it was never requested since the last rebuild.
    /// </summary>
    public abstract bool GetCharacterInfo(char ch, out CharacterInfo info, int size = 0, FontStyle style = FontStyle.Normal);

    /// <summary>
    /// As <see cref="RequestCharactersInTexture(ReadOnlySpan{char}, int, FontStyle)"/> for text shown at
    /// <paramref name="pixelScale"/> screen pixels per unit of its size. A font of fixed bitmaps ignores the scale.
    /// </summary>
    public virtual void RequestCharactersInTexture(ReadOnlySpan<char> text, int size, FontStyle style, float pixelScale)
        => RequestCharactersInTexture(text, size, style);

    /// <summary>The glyph as requested at <paramref name="pixelScale"/>; its metrics are in units of the size whatever the scale.</summary>
    public virtual bool GetCharacterInfo(char ch, out CharacterInfo info, int size, FontStyle style, float pixelScale)
        => GetCharacterInfo(ch, out info, size, style);

    /// <summary>Whether the font (or a fallback) has a glyph for <paramref name="ch"/>.</summary>
    public abstract bool HasCharacter(char ch);

    /// <summary>
    /// The pixel size a request is served at: 0 or less means the font's own size for a dynamic
    /// font (a fixed-size font keeps 0); beyond <see cref="MaxSize"/> is drawn at <see cref="MaxSize"/>.
    /// </summary>
    public int EffectiveSize(int size)
    {
        if (size <= 0)
        {
            return Dynamic ? FontSize : 0;
        }
        return size > MaxSize ? MaxSize : size;
    }

    protected static void RaiseTextureRebuilt(Font font)
    {
        var handler = TextureRebuilt;
        if (handler == null)
        {
            return;
        }
        foreach (var listener in handler.GetInvocationList())
        {
            try
            {
                ((Action<Font>)listener)(font);
            }
            catch (Exception e)
            {
                // One failing listener must neither stop the others nor leave the request half done.
                EngineLog.LogException(e);
            }
        }
    }
}
