/*
 * Checks the world's input buffers through a headless host: characters, key presses and wheel
 * movement are queued straight on the input state and read back with no frame between. One step of
 * the host then empties them, so the queued values have to be asserted before it.
 */
using System.Numerics;
namespace Engine.Tests.UI.Widgets;

public sealed class TypedInputTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The emoji comes out as a surrogate pair, two chars for one code point. 0x7F and 0x9B are
    /// control characters, 0xD800 is a lone surrogate and 0x110000 is one past the last code point.
    /// </summary>
    public static TheoryData<int[], string> CodePointCases => new()
    {
        { new int[] { 'a', 'b' }, "ab" },
        { new int[] { 0x0E2A, 0x0E27, 0x0E31 }, "สวั" },
        { new int[] { 0x1F600 }, "😀" },
        { new int[] { '\b', '\r', 0x7F, 0x9B, 'x' }, "x" },
        { new int[] { 0xD800, 0x110000, -1, 'y' }, "y" },
    };

    [Theory]
    [MemberData(nameof(CodePointCases))]
    public void TypedCodePointsBecomeTextWithoutControlCharactersOrInvalidOnes(int[] codePoints, string expected)
    {
        var input = m_host.World.Input;
        foreach (int cp in codePoints)
        {
            input.QueueCharacter(cp);
        }
        Assert.Equal(expected, input.TypedText.ToString());
    }

    [Fact]
    public void TextKeysAndTheWheelLastOneFrameAndTheWheelAddsUpAndRefusesNaN()
    {
        var input = m_host.World.Input;
        input.QueueText(new string('q', 40));
        input.QueueKey(InputKey.Backspace);
        input.AddScroll(new Vector2(0, 1));
        input.AddScroll(new Vector2(0, 2));
        // The NaN sits in X alone, yet the sum must stay (0, 1 + 2) = (0, 3).
        input.AddScroll(new Vector2(float.NaN, 0));
        Assert.Equal(40, input.TypedText.Length);
        Assert.Equal(new KeyPress(InputKey.Backspace), Assert.Single(input.KeyPresses));
        Assert.Equal(new Vector2(0, 3), input.ScrollDelta);

        m_host.Step();
        Assert.Equal(0, input.TypedText.Length);
        Assert.Empty(input.KeyPresses);
        Assert.Equal(Vector2.Zero, input.ScrollDelta);
    }
}
