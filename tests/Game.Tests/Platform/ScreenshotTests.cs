/*
 * Checks that Screenshot turns an area given in screen fractions and an optional width-to-height
 * ratio into the right pixel rectangle. A request only queues the work: the pixels are read at the
 * end of the frame through PlatformLayers.FrameReader, and the texture then reaches the callback.
 * Capture wraps that sequence, and RecordingReader stands in for the reader to show which
 * rectangle was asked for.
 */
using Corvel.Core;
using Corvel.Core.Platform;
using Engine;

namespace Game.Tests.Platform;

public class ScreenshotTests
{
    /// <summary>The host's side, scripted: records what was read and fills it with a marker colour.</summary>
    private sealed class RecordingReader : IFrameReader
    {
        public readonly List<(int X, int Y, int W, int H, int Frame)> Reads = new();

        public Image ReadPixels(int x, int y, int width, int height)
        {
            // The frame number is kept with the rectangle so that a test can also prove when the
            // read took place.
            Reads.Add((x, y, width, height, GameTime.FrameCount));
            var image = new Image(width, height);
            // Alpha is 0 on purpose, so an opaque result shows that the capture itself sets alpha
            // to 255.
            image.Fill(new Color32(10, 200, 30, 0));
            return image;
        }
    }

    /// <summary>
    /// Requests a shot, checks that the callback has not run yet, and steps one frame to let it
    /// run. Without a reader the one already installed is used; null comes back if the callback
    /// never fired.
    /// </summary>
    private static Texture? Capture(PlatformTestHost t, Rect area, float ratio, RecordingReader? reader = null)
    {
        if (reader != null)
        {
            PlatformLayers.FrameReader = reader;
        }
        Texture? captured = null;
        Screenshot.Instance.GetScreenShot(area, ratio, tex => captured = tex);
        Assert.Null(captured); // only at the end of the frame
        t.Host.Step();
        return captured;
    }

    [Fact]
    public void WholeScreenWithoutRatioGivesAnOpaqueImageOfTheScreenSize()
    {
        using var t = new PlatformTestHost();
        t.World.Screen.SetSize(1920, 1080);
        var reader = new RecordingReader();

        // A ratio of 0 means no cropping, so the full area is kept.
        var texture = Capture(t, new Rect(0, 0, 1, 1), 0f, reader);

        Assert.NotNull(texture);
        Assert.Equal((1920, 1080), (texture!.Width, texture.Height));
        Assert.Equal((0, 0, 1920, 1080, 1), reader.Reads.Single());
        Assert.All(texture.Image!.Pixels.Take(10), p => Assert.Equal(new Color32(10, 200, 30, 255), p));
        Assert.Contains(t.Lines(LogSeverity.Normal), l => l == "DoScreenShot captures pixels... x: 0 to 1920, y: 0 to 1080");
        Assert.Contains(t.Lines(LogSeverity.Normal), l => l == " -> Texture size is 1920 by 1080");
    }

    [Fact]
    public void RatioOneOnALandscapeScreenGivesACentredSquareOfTheScreenHeight()
    {
        using var t = new PlatformTestHost();
        t.World.Screen.SetSize(1920, 1080);
        var reader = new RecordingReader();

        var texture = Capture(t, new Rect(0, 0, 1, 1), 1f, reader);

        Assert.Equal((1080, 1080), (texture!.Width, texture.Height));
        // The crop keeps the height of 1080 and centres the width: (1920 - 1080) / 2 = 420 is the
        // left edge.
        Assert.Equal((420, 0, 1080, 1080, 1), reader.Reads.Single());
        Assert.Contains(t.Lines(LogSeverity.Normal), l => l.StartsWith("Constrain ratio from ") && l.Contains(" : width 1920 to 1080"));
    }

    [Fact]
    public void AWideRatioOnAPortraitAreaNarrowsTheHeightAroundTheCentre()
    {
        using var t = new PlatformTestHost();
        t.World.Screen.SetSize(1000, 2000);
        var reader = new RecordingReader();

        var texture = Capture(t, new Rect(0.1f, 0.5f, 0.5f, 0.25f), 2f, reader);

        // Area 100..600 by 1000..1500; a 2:1 crop keeps the width and centres 250 of height.
        Assert.Equal((500, 250), (texture!.Width, texture.Height));
        // The top or bottom cut is shared equally: 1000 + (500 - 250) / 2 = 1125.
        Assert.Equal((100, 1125, 500, 250, 1), reader.Reads.Single());
        Assert.Contains(t.Lines(LogSeverity.Normal), l => l.Contains(" : height 500 to 250"));
    }

    [Fact]
    public void HeadlessCaptureIsBlankAndEncodesAsPng()
    {
        using var t = new PlatformTestHost();
        t.World.Screen.SetSize(64, 48);

        var texture = Capture(t, new Rect(0, 0, 0.5f, 0.5f), 0f);
        // Encoding and decoding again proves that the image is a readable PNG of 64 * 0.5 by 48 *
        // 0.5 pixels, and its single colour proves it blank.
        var decoded = PngDecoder.Decode(texture!.Image!.EncodePng());

        Assert.Equal((32, 24), (decoded.Width, decoded.Height));
        Assert.Equal(1, decoded.CountColours());
    }

    [Fact]
    public void AnEmptyAreaCapturesNothingAndSaysSo()
    {
        using var t = new PlatformTestHost();
        bool called = false;
        // A width of zero is enough to make the area empty although its height is not. The
        // callback is then never called, so a caller learns of it only from the error log.
        Screenshot.Instance.GetScreenShot(new Rect(0.5f, 0.5f, 0, 0.2f), 0f, _ => called = true);
        t.Host.Step();

        Assert.False(called);
        Assert.Contains(t.Lines(LogSeverity.Error), l => l.Contains("holds no pixels"));
    }
}
