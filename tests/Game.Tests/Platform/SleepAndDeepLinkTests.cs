/*
 * Covers three small separate subjects. Sleep suppression is a static count shared by nested
 * scopes, where only the first open saves the timeout and only the last close restores it. Deep
 * links reach a receiver as native messages addressed to its scene object by name. The last test
 * checks the defaults of editor attributes and the colour scope, and needs no world.
 */
using Corvel.Core;
using Corvel.Core.Platform;
using Engine;

namespace Game.Tests.Platform;

public class SleepAndDeepLinkTests
{
    [Fact]
    public void NestedScopesSaveTheTimeoutOnceAndRestoreItOnTheLastClose()
    {
        using var t = new PlatformTestHost();
        Screen.SleepTimeout = 30;

        var outer = new SleepSupressionScope();
        Assert.Equal(-1, Screen.SleepTimeout);
        // The inner scope raises the count to 2 but must not save the timeout again: it would
        // store -1, and the last close would then bring back -1 instead of 30.
        using (new SleepSupressionScope())
        {
            Assert.Equal(2, SleepSupressionScope.SupressionCount);
        }
        Assert.Equal(-1, Screen.SleepTimeout);
        outer.Dispose();
        // A second Dispose of the same scope does nothing; otherwise the count would drop below
        // zero and be reported as an error.
        outer.Dispose();

        Assert.Equal(30, Screen.SleepTimeout);
        Assert.Equal(0, SleepSupressionScope.SupressionCount);
        Assert.Equal(1, t.Count("Suppressing sleep timeout"));
        Assert.Equal(1, t.Count("Restoring sleep timeout 30"));
    }

    [Fact]
    public void AnExtraPopIsReportedAndTheCountRepaired()
    {
        using var t = new PlatformTestHost();
        // With no scope open this takes the count to -1, which is logged and set back to 0. The
        // Push below therefore reaches 1 and suppresses sleep as usual.
        SleepSupressionScope.Pop();

        Assert.Equal(0, SleepSupressionScope.SupressionCount);
        Assert.Contains(t.Lines(LogSeverity.Error), l => l.EndsWith("Sleep Suppression is < 0! -1"));
        SleepSupressionScope.Push();
        Assert.Equal(1, SleepSupressionScope.SupressionCount);
        Assert.Equal(-1, Screen.SleepTimeout);
    }

    private sealed class Receiver : DeepLinkReceiver
    {
        public readonly List<string> Urls = new();

        protected override void ProcessURL(string url) => Urls.Add(url);
    }

    private sealed class RecordingLinks : IDeepLinkPlatform
    {
        public readonly List<string> Names = new();

        public void RegisterReceiver(string objectName) => Names.Add(objectName);
    }

    [Fact]
    public void ReceiverRegistersItsObjectAndProcessesOnlyNonEmptyLinks()
    {
        using var t = new PlatformTestHost();
        var links = new RecordingLinks();
        // The factory must be in place before the component is added, since the receiver registers
        // its object's name then.
        PlatformLayers.CreateDeepLinks = () => links;

        var receiver = new SceneObject("LinkReceiver").AddComponent<Receiver>();
        // Messages wait until the next step. The empty link is logged like the other one but is
        // not passed to ProcessURL.
        t.World.NativeMessages.Post("LinkReceiver", DeepLinkReceiver.OpenUrlMessage, "");
        t.World.NativeMessages.Post("LinkReceiver", DeepLinkReceiver.OpenUrlMessage, "tav://egg/7");
        t.Host.Step();

        Assert.Equal(new[] { "LinkReceiver" }, links.Names);
        Assert.Equal(new[] { "tav://egg/7" }, receiver.Urls);
        Assert.Equal(1, t.Count("Attempted to open URL: ''"));
        Assert.Equal(1, t.Count("Attempted to open URL: 'tav://egg/7'"));
    }

    [Fact]
    public void EditorAttributesKeepTheirDefaults()
    {
        Assert.Equal("(1-indexed)", new StartIndexAttribute(1).Text);
        var slider = new NonGradualSliderAttribute();
        Assert.Equal((0.1f, 0f, 1f), (slider.Step, slider.MinValue, slider.MaxValue));
        Assert.Equal(new[] { "Names" }, new NamedArrayAttribute("Names").NameSource);
        using (new GUIColourScope(Color.Red))
        {
            Assert.Equal(Color.Red, GUIColourScope.CurrentColour);
        }
        // Leaving the scope brings back the colour that was current before it, here white.
        Assert.Equal(Color.White, GUIColourScope.CurrentColour);
    }
}
