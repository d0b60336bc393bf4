using Corvel.UI;

namespace Game.Tests.Text;

public class DisplayLineTests
{
    [Theory]
    // a line, what a plain label is given (left to right on screen), and whether it reads from the right
    [InlineData("Page not opened", "Page not opened", false)]
    [InlineData("Duck #3", "Duck #3", false)]
    // beh then tah: the tah's final form comes first on screen, the beh's initial form after it
    [InlineData("بط", "\uFEC2\uFE91", true)]
    // a lam and an alef join into one ligature
    [InlineData("لا", "\uFEFB", true)]
    // the number keeps its own order and stands at the line's left end; a qaf after a reh starts a new join
    [InlineData("رقم 12", "12 \uFEE2\uFED7\uFEAD", true)]
    // the full stop at the end of a right-to-left line is drawn at its left
    [InlineData("بط.", ".\uFEC2\uFE91", true)]
    public void ARightToLeftLineIsShapedAndPutInDrawingOrderAndAnyOtherIsLeftAlone(string line, string shown, bool rightToLeft)
    {
        Assert.Equal(shown, DisplayLine.Of(line, out bool rtl));
        Assert.Equal(rightToLeft, rtl);
    }
}
