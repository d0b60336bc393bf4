/*
 * Checks the setters that store a value only when it differs from the current one and report
 * whether they did. Each test passes its own variable by reference, so no state is shared between
 * them. A property can use the returned flag to do its follow-up work only after a real change.
 */
using Corvel.UI;
using Engine;

namespace Game.Tests.Text;

[Collection(Game.Tests.ProcessWideState.NoProcessState)]
public class SetPropertyUtilityTests
{
    [Fact]
    public void SetClassStoresOnlyADifferentReference()
    {
        string? current = null;
        string first = "sprite";

        // Null against null counts as equal, so nothing is stored and null needs no special
        // handling by the caller.
        Assert.False(SetPropertyUtility.SetClass(ref current, null));
        Assert.True(SetPropertyUtility.SetClass(ref current, first));
        Assert.Same(first, current);
        Assert.False(SetPropertyUtility.SetClass(ref current, new string("sprite".AsSpan()))); // equal by the object's own equality
        Assert.True(SetPropertyUtility.SetClass(ref current, null));
        Assert.Null(current);
    }

    [Fact]
    public void SetStructStoresOnlyADifferentValue()
    {
        float current = 0.5f;

        Assert.False(SetPropertyUtility.SetStruct(ref current, 0.5f));
        Assert.True(SetPropertyUtility.SetStruct(ref current, 0.25f));
        Assert.Equal(0.25f, current);
    }

    [Fact]
    public void SetColorComparesEveryChannel()
    {
        var current = new Color(1, 1, 1, 1);

        Assert.False(SetPropertyUtility.SetColor(ref current, new Color(1, 1, 1, 1)));
        // Only the alpha differs, which is enough to count as a change.
        Assert.True(SetPropertyUtility.SetColor(ref current, new Color(1, 1, 1, 0.5f)));
        Assert.Equal(new Color(1, 1, 1, 0.5f), current);
    }
}
