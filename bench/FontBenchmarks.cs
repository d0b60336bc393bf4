using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>What a label pays every time it is laid out again: asking for glyphs that are already in the atlas.</summary>
[MemoryDiagnoser]
public class FontBenchmarks
{
    // 200 characters of mixed scripts, as a long popup text in a non-Latin language can be.
    private static readonly string s_label = BuildLabel();

    private DynamicFont m_font = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_font = ShippedFonts.Create("Bench", ShippedFonts.DejaVuSans);
        m_font.RequestCharactersInTexture(s_label, 24);
    }

    [Benchmark]
    public void RequestCachedLabel() => m_font.RequestCharactersInTexture(s_label, 24);

    [Benchmark]
    public int RequestAndReadCachedLabel()
    {
        m_font.RequestCharactersInTexture(s_label, 24);
        int width = 0;
        foreach (char ch in s_label)
        {
            if (m_font.GetCharacterInfo(ch, out var info, 24))
            {
                width += info.Advance;
            }
        }
        return width;
    }

    private static string BuildLabel()
    {
        const string parts = "Ducks 01/45 Stored 00/25 Tiếng Việt Русский Ελληνικα \uFE8D\uFEDF\uFECC\uFEAE\uFE91\uFEF4\uFE94 ภาษาไทย 简体中文 日本語 한국어 ";
        var text = string.Concat(Enumerable.Repeat(parts, 4));
        return text[..200];
    }
}
