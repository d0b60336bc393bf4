/*
 * Checks which texts HtmlColour.TryParse accepts as colours, and how float channels become bytes.
 */
using Corvel.UI;
using Engine;

namespace Game.Tests.Text;

[Collection(Game.Tests.ProcessWideState.NoProcessState)]
public class HtmlColourTests
{
    /// <summary>
    /// Short forms double each digit, so F80 becomes FF 88 00, which is 255, 136, 0. Without alpha
    /// digits the alpha is 255, and names ignore case.
    /// </summary>
    [Theory]
    [InlineData("#FF000080", 255, 0, 0, 128)]
    [InlineData("#00ff00", 0, 255, 0, 255)]
    [InlineData("#F80", 255, 136, 0, 255)]
    [InlineData("#F808", 255, 136, 0, 136)]
    [InlineData("red", 255, 0, 0, 255)]
    [InlineData("Navy", 0, 0, 128, 255)]
    [InlineData("orange", 255, 165, 0, 255)]
    public void HtmlColoursParse(string text, int r, int g, int b, int a)
    {
        Assert.True(HtmlColour.TryParse(text, out Color32 colour));
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), colour);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("#")]
    [InlineData("#12")]
    [InlineData("#12345")]
    [InlineData("#1234567")]
    [InlineData("#GGGGGG")]
    [InlineData("#+12345")]
    [InlineData("FF0000")]
    [InlineData("accent")]
    public void OtherTextsAreNoColours(string? text)
    {
        Assert.False(HtmlColour.TryParse(text, out Color32 _));
    }

    /// <summary>
    /// Half of 255 is 127.5, which becomes 128. Values outside 0 to 1 are clamped and NaN gives 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 128)]
    [InlineData(2f, 255)]
    [InlineData(-1f, 0)]
    [InlineData(float.NaN, 0)]
    public void FloatChannelsBecomeClampedBytes(float value, int expected)
    {
        Assert.Equal((byte)expected, new Color(value, 0, 0, 1).ToColor32().R);
    }
}
