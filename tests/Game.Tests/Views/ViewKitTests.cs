using System.Numerics;
using Engine;
using Engine.UI;
using Tav;
using Xunit;

namespace Game.Tests.Views;

public sealed class ViewKitTests
{
    private sealed class TestPopup : Component
    {
    }

    [Fact]
    public void AButtonOfAPopupFrameAnswersClicksAndTheBackdropKeepsPressesFromTheGame()
    {
        using var host = new HeadlessHost();
        host.World.Screen.SetSize(540, 960);
        var root = ViewKit.Root<TestPopup>("Popup", ViewKit.PopupSortingOrder);
        var panel = ViewKit.PopupFrame(root, new Vector2(0.1f, 0.3f), new Vector2(0.9f, 0.7f));
        int clicks = 0;
        var button = ViewKit.Button(ViewKit.Box(panel.SceneObject, "Ok", new Vector2(0.5f, 0.25f), new Vector2(400f, 120f)), "button.ok", ViewKit.ButtonColor, () => clicks++);
        host.StepFrames(2);

        // The canvas is laid out for 1080 wide and shown at half that: the button's centre is at
        // (0.5 × 540, 960 × (0.3 + 0.4 × 0.25)) with the origin at the bottom left.
        Assert.Equal(0.5f, root.GetComponent<Canvas>()!.ScaleFactor, 3);
        var centre = new Vector2(270f, 960f * 0.4f);
        Click(host, centre);
        Assert.Equal(1, clicks);
        Assert.True(host.World.Pointer.IsOverUserInterfaceAt(new Vector2(5f, 5f)));

        button.Interactable = false;
        Click(host, centre);
        Assert.Equal(1, clicks);
    }

    private static void Click(HeadlessHost host, Vector2 at) => host.PressAndRelease(at);
}
