namespace Engine;

/// <summary>
/// The fonts that ship with the game (the "fonts" folder next to the binaries) and the default
/// font built from them: DejaVu Sans for Latin, Greek, Cyrillic and Arabic presentation forms,
/// then Loma for Thai, Droid Sans Fallback for Chinese and Japanese and Nanum Gothic for Korean;
/// IPAex Gothic draws Japanese in the forms Japanese readers expect, for the Japanese language.
/// </summary>
public static class ShippedFonts
{
    private static FontFaceSet? s_dejaVuSans;
    private static FontFaceSet? s_loma;
    private static FontFaceSet? s_droidSansFallback;
    private static FontFaceSet? s_nanumGothic;
    private static FontFaceSet? s_ipaexGothic;
    private static FontFaceSet[]? s_scriptFallbacks;
    private static DynamicFont? s_default;

    public static string Folder { get; } = Path.Combine(AppContext.BaseDirectory, "fonts");

    public static FontFaceSet DejaVuSans => s_dejaVuSans ??= new FontFaceSet(
        "DejaVu Sans",
        File("dejavu/DejaVuSans.ttf"),
        File("dejavu/DejaVuSans-Bold.ttf"),
        File("dejavu/DejaVuSans-Oblique.ttf"),
        File("dejavu/DejaVuSans-BoldOblique.ttf"));

    public static FontFaceSet Loma => s_loma ??= new FontFaceSet(
        "Loma",
        File("loma/Loma.ttf"),
        File("loma/Loma-Bold.ttf"),
        File("loma/Loma-Oblique.ttf"),
        File("loma/Loma-BoldOblique.ttf"));

    public static FontFaceSet DroidSansFallback => s_droidSansFallback ??= new FontFaceSet("Droid Sans Fallback", File("droid/DroidSansFallbackFull.ttf"));

    public static FontFaceSet NanumGothic => s_nanumGothic ??= new FontFaceSet("Nanum Gothic", File("nanum/NanumGothic.ttf"));

    /// <summary>
    /// Japanese kana and kanji in Japanese letterforms (Droid Sans Fallback draws shared ideographs the
    /// Chinese way); not a fallback of the other fonts, only the Japanese language's own face.
    /// </summary>
    public static FontFaceSet IpaexGothic => s_ipaexGothic ??= new FontFaceSet("IPAex Gothic", File("ipaex/ipaexg.ttf"));

    /// <summary>The families asked after a font's own, in order, for the scripts it lacks.</summary>
    public static IReadOnlyList<FontFaceSet> ScriptFallbacks => s_scriptFallbacks ??= new[] { DejaVuSans, Loma, DroidSansFallback, NanumGothic };

    /// <summary>The game's default font (own size 16) with the full fallback chain.</summary>
    public static DynamicFont Default => s_default ??= Create("DejaVu Sans", DejaVuSans);

    /// <summary>A font of <paramref name="main"/> followed by the shipped script fallbacks.</summary>
    public static DynamicFont Create(string name, FontFaceSet main, int fontSize = 16, int atlasSize = DynamicFont.DefaultAtlasSize)
        => new(name, main, ScriptFallbacks, fontSize, atlasSize);

    /// <summary>
    /// A font from one file (regular style only) with the shipped fallbacks. A file that is
    /// missing or unreadable logs one error, and the default face draws in its place.
    /// </summary>
    public static DynamicFont FromFile(string path, int fontSize = 16, int atlasSize = DynamicFont.DefaultAtlasSize)
        => Create(Path.GetFileNameWithoutExtension(path), new FontFaceSet(Path.GetFileNameWithoutExtension(path), path), fontSize, atlasSize);

    private static string File(string relative) => Path.Combine(Folder, relative);
}
