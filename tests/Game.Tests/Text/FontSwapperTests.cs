/*
 * Tests that FontSwapperSmartText gives a label the font and style its language calls for, and
 * which faces the shipped table names. The constructor registers three fonts and installs override
 * rows before each test case, and Dispose clears the rows. The last test loads the shipped table
 * from Resources instead.
 */
using Corvel.UI;
using Engine;
using Game.Tests.Text.Layout;
using Tav.Localisation;

namespace Game.Tests.Text;

public class FontSwapperTests : IDisposable
{
    private readonly SmartTextWorld m_world = new();
    private readonly Font m_latin = new CodeFont();
    private readonly Font m_thai = new CodeFont();
    private readonly Font m_korean = new CodeFont();

    public FontSwapperTests()
    {
        GameFonts.Register("test latin", m_latin);
        GameFonts.Register("test thai", m_thai);
        GameFonts.Register("test korean", m_korean);
        var rows = new FontOverrides();
        rows.m_overrides.Add(new FontOverrides.FontOverride { Language = "thai", OriginalFont = "test latin", OverrideFont = "test thai" });
        // Two rows match the same language and font. The korean cases expect the second row's font
        // and its ban on bold, so the later row wins.
        rows.m_overrides.Add(new FontOverrides.FontOverride { Language = "korean", OriginalFont = "test latin", OverrideFont = "test thai", AllowBold = true });
        rows.m_overrides.Add(new FontOverrides.FontOverride { Language = "korean", OriginalFont = "test latin", OverrideFont = "test korean", AllowBold = false });
        rows.m_overrides.Add(new FontOverrides.FontOverride { Language = "thai", OriginalFont = "no such font", OverrideFont = "test thai" });
        FontOverrides.SetOverrides(rows);
    }

    public void Dispose()
    {
        // The overrides are static and would otherwise reach later tests in this process.
        FontOverrides.SetOverrides(null);
        m_world.Dispose();
    }

    /// <summary>
    /// The thai row leaves AllowBold unset and still keeps bold. The ban for korean leaves italic
    /// alone.
    /// </summary>
    [Theory]
    [InlineData("thai", "test thai", UIFontStyle.Bold, UIFontStyle.Bold)]
    [InlineData("korean", "test korean", UIFontStyle.Bold, UIFontStyle.Normal)]
    [InlineData("korean", "test korean", UIFontStyle.Italic, UIFontStyle.Italic)]
    [InlineData("english", "test latin", UIFontStyle.Bold, UIFontStyle.Bold)]
    public void ALabelGetsItsLanguageFontAndKeepsBoldOnlyWhereAllowed(string language, string fontName, UIFontStyle style, UIFontStyle expected)
    {
        var label = m_world.Label("text", m_latin);
        label.fontStyle = style;
        var swapper = label.SceneObject.AddComponent<FontSwapperSmartText>();

        swapper.Apply(language);

        Assert.Same(GameFonts.Find(fontName), label.font);
        Assert.Equal(expected, label.fontStyle);
        // Going back requires the swapper to remember the label's first font.
        swapper.Apply("english");
        Assert.Same(m_latin, label.font);
    }

    [Fact]
    public void TheGameOverridesChooseTheThaiChineseJapaneseAndKoreanFaces()
    {
        var shipped = Resources.Load<FontOverrides>(FontOverrides.RESOURCE_NAME);

        Assert.NotNull(shipped);
        // ToDictionary throws on a repeated key, so the shipped table must have one row per
        // language.
        var rows = shipped!.m_overrides.ToDictionary(r => r.Language, r => r.OverrideFont);
        Assert.Equal(GameFonts.Thai, rows["thai"]);
        Assert.Equal(GameFonts.Chinese, rows["chinese_simplified"]);
        Assert.Equal(GameFonts.Chinese, rows["chinese_traditional"]);
        Assert.Equal(GameFonts.Japanese, rows["japanese"]);
        Assert.Equal(GameFonts.Korean, rows["korean"]);
        Assert.All(shipped.m_overrides, r => Assert.Equal(GameFonts.Default, r.OriginalFont));
    }
}
