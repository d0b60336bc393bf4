using BenchmarkDotNet.Attributes;
using Corvel.UI;

namespace Bench;

/// <summary>What every label pays when its text changes: markup scan, bidi resolution with shaping, line order.</summary>
[MemoryDiagnoser]
public class TextBenchmarks
{
    // A line of the Arabic interface with a duck's name, a number and markup.
    private const string Text = "<b>\u0628\u0637\u0629</b> Sir Quack, Jr. \u0641\u064A \u0627\u0644\u0628\u0631\u0643\u0629 (12) \u0645\u0646\u0630 \u0663 \u0623\u064A\u0627\u0645\u061F";

    private readonly BidiContext m_context = new(128);
    private readonly List<SmartTextParser.Tag> m_tags = new();
    private readonly List<int> m_skip = new() { 0, 1, 2, 6, 7, 8, 9 };
    private readonly List<int> m_order = new();

    [GlobalSetup]
    public void Setup() => BidiEmbedding.ProcessRTL(Text, BidiMode.RightToLeft, true, m_context);

    [Benchmark]
    public int ParseMarkup()
    {
        SmartTextParser.Parse(Text, m_tags);
        return m_tags.Count;
    }

    [Benchmark]
    public int ResolveParagraph()
    {
        BidiEmbedding.ProcessRTL(Text, BidiMode.RightToLeft, true, m_context);
        return m_context.Paragraphs.Count;
    }

    [Benchmark]
    public int DisplayOrder()
    {
        BidiLineReordering.ResolveDisplayOrder(new BidiContextSegment(m_context, 0, Text.Length), 1, m_skip, m_order);
        return m_order.Count;
    }

    [Benchmark]
    public BidiType ClassLookup()
    {
        UnicodeData data = UnicodeData.Instance;
        BidiType last = BidiType.Unknown;
        foreach (char c in Text)
        {
            last = data.GetBidiType(c);
        }
        return last;
    }
}
