using Tav.Art;

namespace Game.Tests.Colony;

public sealed class DuckIconTests
{
    // Points on the 64-pixel grid: the corners are clear, the body and head yellow, the bill orange,
    // the eye dark; at every size, so a small icon is not a blur of the large one's layout.
    [Theory]
    [InlineData(64)]
    [InlineData(32)]
    [InlineData(128)]
    public void TheIconIsADuckOnAClearGroundAtAnySize(int size)
    {
        var icon = DuckIcon.Draw(size);
        Engine.Color32 At(float x, float y) => icon.GetPixel((int)(x * size / 64f), (int)(y * size / 64f));

        Assert.Equal((size, size), (icon.Width, icon.Height));
        Assert.All(new[] { At(0, 0), At(63, 0), At(0, 63), At(63, 63) }, c => Assert.Equal(0, c.A));
        foreach (var (x, y) in new[] { (30f, 48f), (26f, 24f) })
        {
            var feathers = At(x, y);
            Assert.True(feathers.A == 255 && feathers.R > 200 && feathers.G > 170 && feathers.B < 100, $"{x},{y}: {feathers}");
        }
        var bill = At(8f, 26f);
        Assert.True(bill.A == 255 && bill.R > 200 && bill.G is > 90 and < 170, $"bill: {bill}");
        var eye = At(19f, 19f);
        Assert.True(eye.A == 255 && eye.R < 90 && eye.G < 90, $"eye: {eye}");
    }

    [Fact]
    public void TooSmallAnIconIsRefused() => Assert.Throws<ArgumentOutOfRangeException>(() => DuckIcon.Draw(8));
}
