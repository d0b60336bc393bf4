#if DEBUG
using Corvel.UI;
using Engine;
using Engine.UI;

namespace Game.Tests.UI;

public sealed class ConsoleViewerTests : IDisposable
{
    private readonly UiWorld m_world = new();
    private readonly List<SceneObject> m_objects = new();

    public void Dispose()
    {
        // The viewer listens to the process-wide log until it is destroyed.
        foreach (var obj in m_objects)
        {
            EngineObject.DestroyImmediate(obj);
        }
        m_world.Dispose();
    }

    /// <summary>A target that records every text it is given and can log while it is written.</summary>
    private sealed class Recorder : ITextTarget
    {
        public readonly List<string> Texts = new();

        public bool Markup { get; init; }

        public string? LogWhileWriting { get; set; }

        public bool ReadsMarkup => Markup;

        public string Text
        {
            get => Texts.Count > 0 ? Texts[^1] : string.Empty;
            set
            {
                Texts.Add(value);
                if (LogWhileWriting != null)
                {
                    EngineLog.LogWarning(LogWhileWriting);
                }
            }
        }
    }

    private ConsoleViewer Viewer(ITextTarget? target = null)
    {
        var obj = new SceneObject("Console");
        m_objects.Add(obj);
        obj.AddComponent<RectTransform>();
        obj.SetParent(m_world.Canvas.SceneObject);
        var viewer = obj.AddComponent<ConsoleViewer>();
        var panel = new SceneObject("Panel");
        panel.SetParent(obj);
        viewer.Panel = panel;
        viewer.LogText = target;
        return viewer;
    }

    [Fact]
    public void ItAnnouncesItselfAndKeepsTheNewestThirtyLinesOldestFirst()
    {
        var target = new Recorder();
        var viewer = Viewer(target);

        Assert.True(m_world.Log.Contains(LogSeverity.Normal, "Console Viewer Initialized"));
        Assert.Contains("Console Viewer Initialized", target.Text);

        for (int i = 1; i <= 30; i++)
        {
            EngineLog.Log("line " + i);
        }
        Assert.Equal(30, viewer.Entries.Count);
        Assert.Equal("[Normal] line 1\n", viewer.Entries.First());

        EngineLog.LogWarning("line 31");
        Assert.Equal(30, viewer.Entries.Count);
        Assert.Equal("[Normal] line 2\n", viewer.Entries.First());
        Assert.Equal("[Warning] line 31\n", viewer.Entries.Last());
        Assert.Equal(string.Concat(viewer.Entries.Select(e => e + "\n")), target.Text);
        Assert.StartsWith("[Normal] line 2\n\n[Normal] line 3\n\n", target.Text);
    }

    [Fact]
    public void AViewerWhoseWorldHasEndedStopsListening()
    {
        var viewer = Viewer(new Recorder());
        EngineLog.Log("before");
        int kept = viewer.Entries.Count;

        // Its host put away without destroying it, as tests do between worlds.
        World.ClearCurrent();
        EngineLog.Log("after its world");
        m_world.World.MakeCurrent();
        EngineLog.Log("even with its world back");

        Assert.Equal(kept, viewer.Entries.Count);
    }

    [Fact]
    public void ASmallerLimitDropsTheOldestAtOnce()
    {
        var viewer = Viewer(new Recorder());
        EngineLog.Log("a");
        EngineLog.Log("b");
        EngineLog.Log("c");
        viewer.MaxLogs = 2;
        Assert.Equal(new[] { "[Normal] b\n", "[Normal] c\n" }, viewer.Entries);
    }

    public static TheoryData<bool, string> Forms => new()
    {
        { true, "<c=#05F>[Error]</c> <lt/>c=red<gt/>x<lt/>/b<gt/>\n" },
        { false, "[Error] <c=red>x</b>\n" },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void LoggedTextNeverBecomesMarkup(bool readsMarkup, string entry)
    {
        var target = new Recorder { Markup = readsMarkup };
        var viewer = Viewer(target);

        EngineLog.LogError("<c=red>x</b>");

        Assert.Equal(entry, viewer.Entries.Last());
        if (readsMarkup)
        {
            // The panel's own colour tags still nest, so the whole panel keeps its markup.
            var tags = new List<SmartTextParser.Tag>();
            SmartTextParser.Parse(target.Text, tags);
            Assert.NotEmpty(tags);
        }
    }

    [Fact]
    public void TheRealLabelsGetTheirOwnForm()
    {
        var smart = new SceneObject("Rich");
        m_objects.Add(smart);
        smart.AddComponent<RectTransform>();
        var rich = smart.AddComponent<SmartText>();
        var plainObj = new SceneObject("Plain");
        m_objects.Add(plainObj);
        plainObj.AddComponent<RectTransform>();
        var plain = plainObj.AddComponent<Label>();
        Viewer(TextTarget.For(rich));
        Viewer(TextTarget.For(plain));

        EngineLog.Log("a<b");

        Assert.EndsWith("<c=#05F>[Normal]</c> a<lt/>b\n\n", rich.text);
        Assert.EndsWith("[Normal] a<b\n\n", plain.Text);
    }

    [Fact]
    public void ALineLoggedWhileThePanelWritesIsKeptForTheNextWriteWithoutRecursion()
    {
        var target = new Recorder();
        var viewer = Viewer(target);
        int writes = target.Texts.Count;
        target.LogWhileWriting = "the label complains";

        EngineLog.Log("first");

        Assert.Equal(writes + 1, target.Texts.Count);
        Assert.Equal(new[] { "[Normal] first\n", "[Warning] the label complains\n" }, viewer.Entries.TakeLast(2));
        Assert.DoesNotContain("complains", target.Text);

        target.LogWhileWriting = null;
        EngineLog.Log("second");
        Assert.EndsWith("[Normal] first\n\n[Warning] the label complains\n\n[Normal] second\n\n", target.Text);
    }

    [Fact]
    public void ALineFromAnotherThreadShowsAtTheNextFrame()
    {
        var target = new Recorder();
        var viewer = Viewer(target);
        int writes = target.Texts.Count;

        var worker = new Thread(() => EngineLog.Log("from a worker"));
        worker.Start();
        worker.Join();

        Assert.Equal(writes, target.Texts.Count);
        m_world.Host.StepFrames(1);
        Assert.Equal("[Normal] from a worker\n", viewer.Entries.Last());
        Assert.EndsWith("[Normal] from a worker\n\n", target.Text);
    }

    [Fact]
    public void ThePanelTogglesAndADestroyedViewerStopsListening()
    {
        var viewer = Viewer(new Recorder());
        var panel = viewer.Panel!;

        viewer.ToggleConsole();
        Assert.False(panel.ActiveSelf);
        viewer.ToggleConsole();
        Assert.True(panel.ActiveSelf);

        int count = viewer.Entries.Count;
        EngineObject.DestroyImmediate(viewer.SceneObject);
        EngineLog.Log("after");
        Assert.Equal(count, viewer.Entries.Count);
    }

    [Fact]
    public void LinesLoggedBeforeALabelIsSetShowOnceItIs()
    {
        var viewer = Viewer();
        EngineLog.Log("early");
        var target = new Recorder();
        viewer.LogText = target;
        Assert.Contains("[Normal] early\n", target.Text);
    }
}
#endif
