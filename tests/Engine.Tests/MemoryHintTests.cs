/*
 * Gives the MemoryHint methods null, tiny, large and destroyed targets and checks that nothing
 * throws and that the data beside the hint keeps its value.
 */
namespace Engine.Tests;

public class MemoryHintTests
{
    public static TheoryData<string> Objects => new() { "null", "object", "string", "boxed", "array", "big array" };

    private static object? Make(string kind) => kind switch
    {
        "object" => new object(), // smaller than the lines asked for: the hint reaches past its end
        "string" => "duck",
        "boxed" => 42,
        "array" => new int[1],
        "big array" => new byte[1 << 20],
        _ => null,
    };

    [Theory]
    [MemberData(nameof(Objects))]
    public void HintsOnAnyObjectOrElementChangeNothing(string kind)
    {
        var o = Make(kind);
        MemoryHint.Prefetch(o);
        MemoryHint.Prefetch(o, 8);
        if (o is int[] ints)
        {
            // The array has one element, so ^1 is index 0 and the hint starts at the very end of
            // the data.
            MemoryHint.Prefetch(ref ints[^1]);
            Assert.Equal(new int[1], ints);
        }
        if (o is byte[] bytes)
        {
            MemoryHint.Prefetch(ref bytes[^1]); // the last line of a large object
            // IndexOfAnyExcept gives -1 when no byte differs from zero, so one search covers the
            // whole megabyte.
            Assert.Equal(-1, bytes.AsSpan().IndexOfAnyExcept((byte)0));
        }
    }

    [Fact]
    public void APoseHintForALiveOrDestroyedObjectsTransformChangesNothing()
    {
        using var host = new HeadlessHost();
        var live = new SceneObject("live");
        live.Transform.LocalPosition = new System.Numerics.Vector3(1f, 2f, 3f);
        var gone = new SceneObject("gone");
        // Taken before the destruction, so the hint below gets the transform of an object that is
        // already gone.
        var goneTransform = gone.Transform;
        EngineObject.DestroyImmediate(gone);

        MemoryHint.PrefetchPose(live.Transform);
        MemoryHint.PrefetchPose(goneTransform);
        MemoryHint.PrefetchPose(null);

        Assert.Equal(new System.Numerics.Vector3(1f, 2f, 3f), live.Transform.LocalPosition);
    }
}
