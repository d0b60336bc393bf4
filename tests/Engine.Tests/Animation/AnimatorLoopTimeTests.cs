namespace Engine.Tests.Animation;

/// <summary>
/// A looping clip's time within its pass is taken without the library remainder; it must be the remainder's
/// float bit for bit, or poses drift from frame to frame as a clip plays on.
/// </summary>
public sealed class AnimatorLoopTimeTests
{
    [Theory]
    [InlineData(0.5f)] // a power of two: passes end on exact multiples
    [InlineData(0.4f)] // not a binary fraction: the quotient rounds
    [InlineData(1.6f)]
    [InlineData(2.4f)]
    [InlineData(0.7f)]
    [InlineData(1f / 3f)]
    [InlineData(1e-3f)] // tiny passes: huge counts of them
    [InlineData(1e-9f)] // more passes than a float counts whole
    public void TheTimeInThePassIsTheRemainderBitForBit(float length)
    {
        var random = new Random(17);
        var times = new List<float> { 0f, length, 2f * length, 3f * length, BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(length) - 1) };
        for (int k = 1; k < 2000; k *= 3)
        {
            float edge = k * length;
            times.Add(edge);
            times.Add(BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(edge) - 1));
            times.Add(BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(edge) + 1));
        }
        for (int i = 0; i < 20000; i++)
        {
            times.Add((float)(random.NextDouble() * Math.Pow(10, random.Next(-3, 6))));
        }
        // A playing state's time built up frame by frame, as the animator adds it.
        float played = 0f;
        for (int i = 0; i < 20000; i++)
        {
            played += 1f / 60f;
            times.Add(played);
        }

        foreach (float t in times)
        {
            float expected = t % length;
            float got = SpriteAnimator.LoopTime(t, length);
            Assert.True(BitConverter.SingleToInt32Bits(expected) == BitConverter.SingleToInt32Bits(got), $"{t:R} % {length:R}: {expected:R}, got {got:R}");
        }
    }
}
