/*
 * Checks loading and unloading of scenes that are registered as code. The constructor registers
 * two factories whose probe components write their life cycle to the static Journal; the tests
 * request an operation, step a frame and then read the operation, the scene list and the journal.
 * Registry and journal outlive a test, so they are cleared before the factories are registered.
 */
namespace Engine.Tests;

public sealed class SceneTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public SceneTests()
    {
        Journal.Clear();
        Scenes.ClearRegistry();
        Scenes.Register("Main", _ => new SceneObject("main-root").Probe<PlainProbe>("M"));
        // The factory runs when the scene is loaded, not here, so "P.Wake" shows up in the journal
        // after a load.
        Scenes.Register("Popup", _ =>
        {
            var root = new SceneObject("popup-root");
            root.Probe<PlainProbe>("P");
            new SceneObject("child").SetParent(root);
        });
    }

    public void Dispose()
    {
        Scenes.ClearRegistry();
        m_host.Dispose();
    }

    [Fact]
    public void AdditiveLoadCompletesNextFrameAndUnloadKeepsSurvivors()
    {
        m_host.Boot("Main");
        Assert.Equal("Main", Scenes.Active!.Name);
        var survivor = new SceneObject("survivor");
        survivor.KeepAcrossScenes();

        var load = Scenes.LoadAsync("Popup", SceneLoadMode.Additive);
        // The request alone changes nothing: the scene can't be found by name until the next frame
        // has built it.
        Assert.False(load.IsDone);
        Assert.Null(Scenes.GetByName("Popup"));
        m_host.Step();
        Assert.True(load.IsDone);
        var popup = Scenes.GetByName("Popup")!;
        Assert.True(popup.IsLoaded);
        // The child hangs under popup-root, so it is not counted among the roots.
        Assert.Equal(new[] { "popup-root" }, popup.RootObjects.Select(r => r.Name));
        Assert.Contains("P.Wake", Journal.Lines);

        var unload = Scenes.UnloadAsync("Popup");
        m_host.Step();
        Assert.True(unload.IsDone);
        Assert.Null(Scenes.GetByName("Popup"));
        Assert.Contains("P.Destroy", Journal.Lines);
        Assert.Equal("Main", Scenes.Active!.Name);

        // A single load replaces what is there: Main's probe is destroyed, while the object marked
        // to be kept lives on.
        Scenes.LoadAsync("Popup", SceneLoadMode.Single);
        m_host.Step();
        Assert.Contains("M.Destroy", Journal.Lines);
        Assert.True(EngineObject.Alive(survivor));
        Assert.True(survivor.SurvivesSceneLoad);
    }

    [Fact]
    public void UnknownSceneIsReportedAndCompletesEmpty()
    {
        Assert.False(Scenes.IsInBuild("Nowhere"));
        var op = Scenes.LoadAsync("Nowhere");
        // No step is needed here, since an unknown name leaves nothing to build.
        Assert.True(op.IsDone);
        Assert.Null(op.Scene);
        Assert.True(m_host.Log!.Contains(LogSeverity.Error, "Nowhere"));
    }

    [Fact]
    public void FirstSceneIsFramedByTheLoadHooks()
    {
        var order = new List<string>();
        Scenes.BeforeFirstSceneLoad += () => order.Add("before:" + (Scenes.GetByName("Main") == null));
        Scenes.AfterFirstSceneLoad += () => order.Add("after:" + Journal.Lines.Contains("M.Enable"));
        try
        {
            m_host.Boot("Main");
            // A second load must not fire the hooks again, which is why one line from each is
            // expected.
            Scenes.LoadAsync("Popup", SceneLoadMode.Additive);
            m_host.Step();
            Assert.Equal(new[] { "before:True", "after:True" }, order);
        }
        finally
        {
            // The hooks are static and would otherwise run in later tests, holding on to this
            // test's list.
            Scenes.ClearHooks();
        }
    }
}
