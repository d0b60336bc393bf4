using System.Globalization;

namespace Corvel.UI;

public static partial class SmartTextParser
{
    /// <summary>The recognised tags; the value is also the index into <see cref="TagString"/>.</summary>
    public enum TagType
    {
        Bold = 0,
        Italic = 1,
        Scale = 2,
        Color = 3,
        Image = 4,
        CustomStyle = 5,
        LessThan = 6,
        GreaterThan = 7,
        ZeroWidthSpace = 8,
        NonBreakingSpace = 9,
    }

    public enum TagMode
    {
        Opening = 0,
        Closing = 1,
        SelfClosing = 2,
    }

    /// <summary>
    /// One recognised tag: where its "&lt;" is, where an "=" and a value may follow its name, and where
    /// the text after its "&gt;" starts.
    /// </summary>
    public readonly record struct Tag(TagType Type, TagMode Mode, int TagStart, int AttributeStart, int ContentStart)
    {
        public override string ToString() =>
            string.Format(CultureInfo.InvariantCulture, "[Tag type={0} mode={1} tagStart={2} attributeStart={3} contentStart={4}]",
                Type, Mode, TagStart, AttributeStart, ContentStart);
    }
}
