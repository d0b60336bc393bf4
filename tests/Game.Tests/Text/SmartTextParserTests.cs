/*
 * Checks the markup parser, which turns a text into a flat list of tags in text order, and the
 * helpers that read attribute values and escape player text. Parse fills a list owned by the
 * caller and leaves it empty when a known tag is unbalanced, crossed or of the wrong kind, so the
 * text is then shown as written. Tags hold offsets into the text and not copies, so the same
 * string has to be passed along when an attribute is read later. The last test joins parser and
 * style generator on random input.
 */
using Corvel.UI;
using Engine;
using static Corvel.UI.SmartTextParser;

namespace Game.Tests.Text;

public class SmartTextParserTests
{
    /// <summary>
    /// Prints each tag as type, mode and three offsets: the "&lt;", the position just after the
    /// name, and the position just after the "&gt;". In "&lt;s=1.5&gt;x&lt;/s&gt;" the opening tag
    /// gives 0 2 7, since "=" is at 2 and "&gt;" at 6; the closing tag gives 8 11 12.
    /// </summary>
    private static string Tags(string text)
    {
        var tags = new List<Tag>();
        Parse(text, tags);
        return string.Join("; ", tags.Select(t => $"{t.Type} {t.Mode} {t.TagStart} {t.AttributeStart} {t.ContentStart}"));
    }

    [Theory]
    [InlineData("<b>bold</b>", "Bold Opening 0 2 3; Bold Closing 7 10 11")]
    [InlineData("<B>x</b>", "Bold Opening 0 2 3; Bold Closing 4 7 8")]
    [InlineData("<i>x</I>", "Italic Opening 0 2 3; Italic Closing 4 7 8")]
    [InlineData("<s=1.5>x</s>", "Scale Opening 0 2 7; Scale Closing 8 11 12")]
    [InlineData("<c=#FF0000>x</c>", "Color Opening 0 2 11; Color Closing 12 15 16")]
    [InlineData("<cs=title>x</CS>", "CustomStyle Opening 0 3 10; CustomStyle Closing 11 15 16")]
    [InlineData("<img=coin/>", "Image SelfClosing 0 4 11")]
    [InlineData("<lt/><gt/><zwsp/><nbsp/>", "LessThan SelfClosing 0 3 5; GreaterThan SelfClosing 5 8 10; ZeroWidthSpace SelfClosing 10 15 17; NonBreakingSpace SelfClosing 17 22 24")]
    [InlineData("<b/>", "Bold SelfClosing 0 2 4")]
    [InlineData("<foo>x</foo><b>y</b>", "Bold Opening 12 14 15; Bold Closing 16 19 20")] // unknown names stay text
    [InlineData("<<b>x</b>", "Bold Opening 1 3 4; Bold Closing 5 8 9")] // a "<" inside an unknown span can still open a tag
    [InlineData("<b\n>x</b>", "Bold Opening 0 2 4; Bold Closing 5 8 9")]
    public void RecognisedTagsAreListedInTextOrder(string text, string expected)
    {
        Assert.Equal(expected, Tags(text));
    }

    [Theory]
    [InlineData("<b>x")] // never closed
    [InlineData("<b><i>x</b></i>")] // crossed
    [InlineData("</c>x")] // closed before it opened
    [InlineData("<b>x</i>")]
    [InlineData("a < b")] // no ">" after the "<"
    [InlineData("<lt>")] // self-closing only
    [InlineData("<img=coin>")]
    [InlineData("<zwsp>")]
    [InlineData("<foo>x</foo>")]
    [InlineData("<>")]
    [InlineData("</>")]
    [InlineData("<=>")]
    [InlineData("<bb>x</bb>")]
    [InlineData("< b>x</b>")]
    [InlineData("")]
    [InlineData(null)]
    public void UnbalancedOrUnknownMarkupYieldsNoTags(string? text)
    {
        // The list starts with a stale tag, so an empty result also proves that Parse clears what
        // an earlier call left behind.
        var tags = new List<Tag> { new(TagType.Bold, TagMode.Opening, 0, 0, 0) };

        Parse(text, tags);

        Assert.Empty(tags);
    }

    [Theory]
    [InlineData("<c=red >", 2, "red")]
    [InlineData("<c =red>", 2, "")] // the name ends at the space, where no "=" follows
    [InlineData("<img=coin/>", 4, "coin")]
    [InlineData("<s=2", 2, "2")] // the value may run to the end of the text
    [InlineData("<c=>", 2, "")]
    [InlineData("<c", 2, "")]
    [InlineData("x", -1, "")]
    public void AttributeValuesRunUpToADelimiter(string text, int start, string expected)
    {
        // The start is a tag's AttributeStart, where "=" is expected. Without one there, or with a
        // negative start, the value is empty and not null. In "<c=red >" the value begins at 3 and
        // stops at the space.
        Assert.Equal(expected, GetAttributeValue(text, start));
    }

    [Fact]
    public void TagsPrintTheirFields()
    {
        Assert.Equal("[Tag type=Bold mode=Closing tagStart=7 attributeStart=10 contentStart=11]", new Tag(TagType.Bold, TagMode.Closing, 7, 10, 11).ToString());
    }

    [Theory]
    [InlineData("Quack", "Quack")]
    [InlineData("<b>Sir Quack</b>", "<lt/>b<gt/>Sir Quack<lt/>/b<gt/>")]
    [InlineData("<s=1e9>", "<lt/>s=1e9<gt/>")]
    [InlineData("a<b", "a<lt/>b")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void PlayerTextIsEscapedSoThatItCarriesNoMarkup(string? name, string expected)
    {
        string escaped = EscapeMarkup(name);
        var tags = new List<Tag>();
        // The escaped name sits inside a colour tag, as a caller would embed it. If any of its
        // markup survived, the pair would become unbalanced or other tag types would appear.
        // "<b>Sir Quack</b>" yields six tags: the colour pair and four escaped brackets between
        // them.
        Parse("<c=red>" + escaped + "</c>", tags);

        Assert.Equal(expected, escaped);
        Assert.Equal(TagType.Color, tags[0].Type);
        Assert.Equal(TagType.Color, tags[^1].Type);
        // For a name without brackets only the colour pair exists, and Assert.All passes on the
        // empty middle.
        Assert.All(tags.Skip(1).SkipLast(1), t => Assert.Equal(TagMode.SelfClosing, t.Mode));
        Assert.All(tags.Skip(1).SkipLast(1), t => Assert.True(t.Type is TagType.LessThan or TagType.GreaterThan));
    }

    [Fact]
    public void HostileMarkupNeverThrowsAndTagsStayInsideTheText()
    {
        const string pool = "<>/= bicsmgltzwpn\n\r\t#F0.-e9";
        // A fixed seed makes every run produce the same texts, so a failure can be repeated.
        // Lengths run from 0 to 39, which includes the empty text.
        var random = new Random(4242);
        var tags = new List<Tag>();
        var generator = new SmartTextGenerator();
        for (int round = 0; round < 2000; round++)
        {
            char[] chars = new char[random.Next(0, 40)];
            for (int i = 0; i < chars.Length; i++)
            {
                chars[i] = pool[random.Next(pool.Length)];
            }
            string text = new string(chars);

            Parse(text, tags);

            int previousEnd = 0;
            // The generator is reused across rounds, so styles left on its stack by the previous
            // text must be dropped first.
            generator.ResetStyle(14, UIFontStyle.Normal, 0f, new Color32(255, 255, 255, 255));
            foreach (Tag tag in tags)
            {
                // Tags may touch but not overlap: each starts at or after the end of the one
                // before, and ends just behind a ">" within the text.
                Assert.True(tag.TagStart >= previousEnd && tag.ContentStart <= text.Length && text[tag.ContentStart - 1] == '>');
                previousEnd = tag.ContentStart;
                generator.UpdateStyle(tag, text, 14, 0f);
                Assert.InRange(generator.CurrentStyle.FontSize, 1, 300);
            }
        }
    }
}
