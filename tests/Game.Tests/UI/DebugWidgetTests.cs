/*
 * Checks two small widgets: the frame rate counter, including how it finds the label it writes to,
 * and the loading and formatting of the credits data. The counter tests fix the length of a frame
 * through the world's host, step a known number of frames and compare the texts written. The
 * credits tests read either the game's own resource or a registered factory that yields null.
 */
using Corvel.UI;
using Corvel.UI.Credits;
using Engine;
using Engine.UI;

namespace Game.Tests.UI;

public class DebugWidgetTests
{
    /// <summary>
    /// Keeps the whole history of writes, so a test can count updates as well as read the last
    /// text. Inside this class the name hides Engine.UI.Label, which is why the real label is
    /// written out in full below.
    /// </summary>
    public sealed class Label : Component, ITextTarget
    {
        public readonly List<string> Texts = new();

        public string Text
        {
            get => Texts.Count > 0 ? Texts[^1] : string.Empty;
            set => Texts.Add(value);
        }
    }

    /// <summary>
    /// The number of updates is the time divided by the period: 2 s / 0.5 s = 4. With a period of 0
    /// the counter writes in each frame, and 0.5 s at 30 fps is 15 frames plus the extra one, so
    /// 16.
    /// </summary>
    [Theory]
    [InlineData(30, 0.5f, 2f, "30.00 fps", 4)]
    [InlineData(60, 0.5f, 2f, "60.00 fps", 4)]
    [InlineData(50, 1f, 3f, "50.00 fps", 3)]
    [InlineData(30, 0f, 0.5f, "30.00 fps", 16)]
    public void TheCounterShowsTheFrameRateOnceAPeriod(int fps, float period, float seconds, string text, int updates)
    {
        using var w = new UiWorld();
        w.Host.FrameSeconds = 1f / fps;
        var obj = new SceneObject("FPS");
        // Inactive while it is put together, so the period is set before the counter starts
        // running.
        obj.SetActive(false);
        var label = obj.AddComponent<Label>();
        var counter = obj.AddComponent<FPSCounter>();
        counter.UpdateFrequency = period;
        obj.SetActive(true);

        // One frame more, so the last period's boundary is passed whatever the rounding of the frame times.
        w.Host.StepFrames((int)MathF.Round(seconds * fps) + 1);

        Assert.Equal(updates, label.Texts.Count);
        Assert.All(label.Texts, t => Assert.Equal(text, t));
        Assert.Equal(text, counter.DisplayedText);
    }

    [Fact]
    public void ALongFrameIsShownAndTheCountGoesOnFromItAndDisablingStopsIt()
    {
        using var w = new UiWorld();
        w.Host.FrameSeconds = 0.1f;
        var obj = new SceneObject("FPS");
        var label = obj.AddComponent<Label>();
        var counter = obj.AddComponent<FPSCounter>();
        w.Host.StepFrames(5);
        Assert.Equal(new[] { "10.00 fps" }, label.Texts);

        // A single frame of 2 s reads as 1 / 2 = 0.50 fps and causes one write, although it spans
        // several periods. The next write comes only after five more short frames, so the missed
        // periods are not caught up.
        w.Host.Step(2f);
        Assert.Equal("0.50 fps", label.Texts[^1]);
        w.Host.StepFrames(5);
        Assert.Equal(new[] { "10.00 fps", "0.50 fps", "10.00 fps" }, label.Texts);

        counter.ToggleDisplay(false);
        Assert.False(counter.IsEnabled);
        // Twenty frames were enough for several writes before; the count must stay at 3 now that
        // the counter is disabled.
        w.Host.StepFrames(20);
        Assert.Equal(3, label.Texts.Count);
    }

    public static TheoryData<string> RealLabels => new() { "plain", "rich" };

    [Theory]
    [MemberData(nameof(RealLabels))]
    public void TheCounterWritesIntoTheCanvasLabelOrTheRichTextLabelOnItsObject(string kind)
    {
        using var w = new UiWorld();
        w.Host.FrameSeconds = 0.1f;
        var obj = new SceneObject("FPS");
        obj.AddComponent<RectTransform>();
        obj.SetParent(w.Canvas.SceneObject);
        obj.SetActive(false);
        // A function, because the text has to be read after the frames have run and the two label
        // types expose it under different names.
        Func<string> shown;
        if (kind == "plain")
        {
            var plain = obj.AddComponent<Engine.UI.Label>();
            shown = () => plain.Text;
        }
        else
        {
            var rich = obj.AddComponent<SmartText>();
            shown = () => rich.text;
        }
        // Added after the label and while the object is still inactive, so the label is already
        // there when the counter starts.
        obj.AddComponent<FPSCounter>();
        obj.SetActive(true);

        // One frame more than the five that fill a period, so rounding can't hold back the first
        // write.
        w.Host.StepFrames(6);

        Assert.Equal("10.00 fps", shown());
    }

    [Fact]
    public void ATargetOfItsOwnWinsOverALabelAndTheAdaptersSayWhetherTheyReadMarkup()
    {
        using var w = new UiWorld();
        var obj = new SceneObject("Both");
        obj.AddComponent<RectTransform>();
        var plain = obj.AddComponent<Engine.UI.Label>();
        Assert.False(TextTarget.Find(obj)!.ReadsMarkup);
        var own = obj.AddComponent<Label>();
        // The object now has both kinds of label, and the component that is itself a text target
        // is returned as it is, without an adapter.
        Assert.Same(own, TextTarget.Find(obj));
        Assert.Null(TextTarget.Find(new SceneObject("Empty")));

        var richObj = new SceneObject("Rich");
        richObj.AddComponent<RectTransform>();
        var rich = richObj.AddComponent<SmartText>();
        var target = TextTarget.For(rich);
        Assert.True(target.ReadsMarkup);
        // The adapter was made before this change and still reports it, so it asks the label each
        // time and keeps no copy of the setting.
        rich.supportRichText = false;
        Assert.False(target.ReadsMarkup);
        // The adapter passes text on unescaped; escaping is left to whoever writes through it.
        target.Text = "<b>x</b>";
        Assert.Equal("<b>x</b>", rich.text);
        TextTarget.For(plain).Text = "y";
        Assert.Equal("y", plain.Text);
    }

    [Fact]
    public void TheCreditsLoadFromTheGamesResourceWithPlaceholderNames()
    {
        using var w = new UiWorld();
        var credits = CreditsData.LoadFromResources();

        Assert.NotNull(credits);
        Assert.NotEmpty(credits!.CoreTeam);
        Assert.NotEmpty(credits.Management);
        Assert.NotEmpty(credits.SupportAndPublishing);
        Assert.NotEmpty(credits.SpecialThanks);
        Assert.Empty(w.Log.Messages(LogSeverity.Error));
    }

    [Fact]
    public void MissingCreditsAreAnErrorAndNoData()
    {
        using var w = new UiWorld();
        Resources.Register(CreditsData.ResourceName, () => null);
        try
        {
            Assert.Null(CreditsData.LoadFromResources());
            Assert.True(w.Log.Contains(LogSeverity.Error, "Unable to load credits assets! Make sure you have run Corvel/Import Credits!"));
        }
        finally
        {
            // Must run even when an assertion fails, or the null factory would stay registered and
            // break later tests that load the real credits.
            Resources.Unregister(CreditsData.ResourceName);
        }
    }

    /// <summary>
    /// The line break follows each name, the last one included, so an empty list gives an empty
    /// string and not a lone line break.
    /// </summary>
    public static TheoryData<string[], string> Blocks => new()
    {
        { new[] { "Ann", "Bo", "Cy" }, "Ann\nBo\nCy\n" },
        { new[] { "Solo" }, "Solo\n" },
        { Array.Empty<string>(), string.Empty },
    };

    [Theory]
    [MemberData(nameof(Blocks))]
    public void ABlockPutsEachNameOnItsOwnLine(string[] names, string expected) =>
        Assert.Equal(expected, CreditsData.BlockFormat(names));
}
