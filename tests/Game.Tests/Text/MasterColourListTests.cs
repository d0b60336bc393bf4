/*
 * Checks how a colour palette resolves keys, first in the active override set and then in the base
 * entries, and how it answers bad keys, names and indices. The tests share one small palette
 * shape, with "light" at index 0 and "dark" at index 1. The scope captures the engine log, so a
 * refused request can be checked by its warning as well as by the unchanged state. Most lookups go
 * straight to the palette object; only the style test installs it as the process-wide instance.
 */
using Corvel.UI;
using Engine;
using static Corvel.UI.MasterColourList;

namespace Game.Tests.Text;

public class MasterColourListTests : IDisposable
{
    private static readonly Color s_baseWater = new(0, 0, 1, 1);
    private static readonly Color s_darkWater = new(0, 0, 0.2f, 1);
    private static readonly Color s_grass = new(0, 1, 0, 0.5f);

    /// <summary>
    /// Field initialisers run in textual order, so the log is already captured when the palette
    /// below is built.
    /// </summary>
    private readonly TextTestScope m_scope = new();
    /// <summary>
    /// xUnit creates a new test class instance for each test, so an override set activated in one
    /// test does not carry over. "dark" redefines only "water", which leaves "grass" to show the
    /// fallback to the base palette.
    /// </summary>
    private readonly MasterColourList m_palette = new(
        new[] { new MasterColour("water", s_baseWater), new MasterColour("grass", s_grass, false) },
        new[]
        {
            new OverrideColourList("light", Array.Empty<MasterColour>()),
            new OverrideColourList("dark", new[] { new MasterColour("water", s_darkWater) }),
        });

    public void Dispose() => m_scope.Dispose();

    [Fact]
    public void TheActiveOverrideSetWinsOverTheBasePalette()
    {
        Assert.Equal(-1, m_palette.ActiveOverrideIndex);
        Assert.Equal(s_baseWater, m_palette.GetColour("water").Colour);

        m_palette.SetActiveOverride("dark");
        Assert.Equal(1, m_palette.ActiveOverrideIndex);
        Assert.Equal(s_darkWater, m_palette.GetColour("water").Colour);
        Assert.Equal(s_grass, m_palette.GetColour("grass").Colour); // only in the base palette

        m_palette.UnsetActiveOverride();
        Assert.Equal(-1, m_palette.ActiveOverrideIndex);
        Assert.Equal(s_baseWater, m_palette.GetColour("water").Colour);
    }

    [Fact]
    public void EntriesKeepTheirOverrideAlphaFlag()
    {
        Assert.True(m_palette.GetColour("water").OverrideAlpha); // the two-argument constructor sets it
        Assert.False(m_palette.GetColour("grass").OverrideAlpha);
        Assert.Equal("grass", m_palette.GetColour("grass").ToString());
    }

    [Theory]
    [InlineData("mud")]
    [InlineData("Water")] // keys are case-sensitive
    [InlineData("")]
    [InlineData(null)]
    public void AMissingKeyIsMagentaWithAWarning(string? key)
    {
        // The result is a usable entry and not null, so callers need no check of their own. For
        // null the expected message simply ends after the colon, since concatenating null adds
        // nothing.
        MasterColour colour = m_palette.GetColour(key!);

        Assert.Equal(Color.Magenta, colour.Colour);
        Assert.True(colour.OverrideAlpha);
        Assert.Equal("", colour.Key);
        Assert.True(m_scope.LoggedOnUi(LogSeverity.Warning, "Couldn't find Colour: " + key));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void AnOverrideIndexOutOfBoundsIsRefused(int index)
    {
        // Starting from a valid set shows that a refused index keeps the current choice. The
        // bounds tried are -1 and 2, the number of sets; -1 is reported for "no set" but is not
        // accepted as a request to clear it. Subscribing afterwards keeps this first switch out of
        // the count.
        m_palette.SetActiveOverride(1);
        int raised = 0;
        m_palette.OverrideSetChanged += () => raised++;

        m_palette.SetActiveOverride(index);

        Assert.Equal(1, m_palette.ActiveOverrideIndex);
        Assert.Equal(0, raised);
        Assert.True(m_scope.LoggedOnUi(LogSeverity.Warning, "Requested colour set override outside bounds."));
    }

    [Fact]
    public void AnUnknownOverrideNameIsRefused()
    {
        // The name differs from "dark" only in case, so the comparison is case-sensitive.
        m_palette.SetActiveOverride("Dark");

        Assert.Equal(-1, m_palette.ActiveOverrideIndex);
        Assert.True(m_scope.LoggedOnUi(LogSeverity.Warning, "Couldn't find colour override set with name 'Dark'"));
    }

    [Fact]
    public void SwitchingSetsTellsTheStylesAndTheSubscribers()
    {
        // The style knows only the key "water" and finds the colour through the installed palette.
        // Both instances must therefore be set before the style's colour is read.
        MasterColourList.SetInstance(m_palette);
        var style = new CustomStylesList.CustomStyle("river", UIFontStyle.Normal, 1f, "water");
        CustomStylesList.SetInstance(new CustomStylesList(new[] { style }));
        int raised = 0;
        m_palette.OverrideSetChanged += () => raised++;

        Assert.Equal(s_baseWater, style.Colour);
        m_palette.SetActiveOverride(1);
        Assert.Equal(s_darkWater, style.Colour);
        m_palette.UnsetActiveOverride();
        Assert.Equal(s_baseWater, style.Colour);
        // One notification comes from activating the set and one from clearing it.
        Assert.Equal(2, raised);
    }

    [Fact]
    public void ARepeatedKeyKeepsTheFirstEntry()
    {
        var palette = new MasterColourList(
            new[] { new MasterColour("water", s_baseWater), new MasterColour("water", s_darkWater) },
            Array.Empty<OverrideColourList>());

        Assert.Equal(s_baseWater, palette.GetColour("water").Colour);
        Assert.True(m_scope.LoggedOnUi(LogSeverity.Warning, "Colour 'water' appears more than once in the base palette"));
    }

    [Fact]
    public void WithoutConfigurationThereIsNoPalette()
    {
        // The scope's constructor set the instance to null, and building m_palette does not
        // install it.
        Assert.Null(MasterColourList.Instance);
        Assert.Equal(2, m_palette.OverrideSetsCount);
        Assert.Equal(2, m_palette.MasterColours.Count);
    }
}
