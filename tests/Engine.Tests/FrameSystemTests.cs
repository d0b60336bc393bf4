/*
 * Checks when a world calls its frame systems: after the components' late pass and again while
 * drawing, before the screen overlay, in the order the systems were added. A draw backend, two
 * systems and a probe all write to the shared Journal, so the order of its lines is the order of
 * the calls. The same order must hold when the first system throws.
 */
namespace Engine.Tests;

public class FrameSystemTests
{
    private sealed class JournalBackend : IDrawBackend
    {
        public void BeginFrame(Camera? camera, Color background) => Journal.Write("begin");

        public void DrawSprite(in SpriteDraw sprite) => Journal.Write("sprite");

        public void DrawScreenRect(Rect rect, Color color) => Journal.Write("overlay");

        public void EndFrame() => Journal.Write("end");
    }

    /// <summary>
    /// Each hook writes its line before it throws, so the expected journal is the same with and
    /// without failures.
    /// </summary>
    private sealed class FirstSystem(bool throws) : IFrameSystem
    {
        public void OnLateFrame()
        {
            Journal.Write("first.late");
            if (throws)
            {
                throw new InvalidOperationException("first late");
            }
        }

        public void OnDraw(IDrawBackend backend)
        {
            Journal.Write("first.draw");
            if (throws)
            {
                throw new InvalidOperationException("first draw");
            }
        }
    }

    private sealed class SecondSystem : IFrameSystem
    {
        public void OnLateFrame() => Journal.Write("second.late");

        public void OnDraw(IDrawBackend backend) => Journal.Write("second.draw");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SystemsTakeTheirTurnsAfterTheLatePassAndBetweenSpritesAndOverlayInTheOrderAdded(bool firstThrows)
    {
        using var host = new HeadlessHost();
        var world = host.World;
        world.DrawBackend = new JournalBackend();
        world.ScreenOverlay += b => b.DrawScreenRect(default, Color.White);
        var root = new SceneObject("probe");
        root.Probe<PlainProbe>("p");
        var first = world.GetOrAddSystem(_ => new FirstSystem(firstThrows));
        var second = world.GetOrAddSystem(_ => new SecondSystem());
        // The factory would throw if it ran, so this also proves that a system that exists is
        // returned without being made again.
        Assert.Same(first, world.GetOrAddSystem<FirstSystem>(_ => throw new InvalidOperationException("made twice")));
        Assert.Same(second, world.GetSystem<SecondSystem>());

        host.Step();
        // The first frame also holds the probe's Start, so journal and log are cleared to compare
        // an ordinary frame.
        Journal.Clear();
        host.Log!.Clear();
        host.Step();

        Assert.Equal(
            new[] { "p.Update", "p.Late", "first.late", "second.late", "begin", "first.draw", "second.draw", "overlay", "end" },
            Journal.Lines);
        // Two errors for one frame: one from the late hook and one from the draw hook, each caught
        // by itself.
        Assert.Equal(firstThrows ? 2 : 0, host.Log.Lines.Count(l => l.Message.Contains("InvalidOperationException", StringComparison.Ordinal)));
        Journal.Clear();
    }

    [Fact]
    public void AWorldWithoutASystemHasNoneAndAskingMakesNone()
    {
        using var host = new HeadlessHost();
        Assert.Null(host.World.GetSystem<SecondSystem>());
        // A whole frame is run to show that the world does not add the system on its own.
        host.Step();
        Assert.Null(host.World.GetSystem<SecondSystem>());
    }
}
