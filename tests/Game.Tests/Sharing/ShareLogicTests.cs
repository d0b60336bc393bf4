/*
 * Drives ShareLogic on a small hand-made view, without the share screen around it. Build lays out
 * a card, a dressing with a stamp, and a box of buttons, then wires them to the logic. OnShare
 * acts in two stages: it records the click and swaps the dressing in at once, and the pixels are
 * read and shared only when the host steps a frame. Tests look at the state before and after that
 * step through the fake reader, the fake sheet and the recorded events. Build must come before any
 * use of the logic or the view fields.
 */
using System.Numerics;
using Corvel.Core;
using Corvel.Core.Platform;
using Corvel.Sharing;
using Engine;
using Engine.UI;
using Game.Tests.Services;
using Tav;

namespace Game.Tests.Sharing;

/// <summary>Capturing a card from the drawn frame: the click record, the dressing, the crop and the share call.</summary>
public sealed class ShareLogicTests : IDisposable
{
    /// <summary>
    /// ViewKit.Root is given a component type for the view; this one adds no behaviour of its own.
    /// </summary>
    private sealed class TestView : Component
    {
    }

    /// <summary>Notes, late in each frame (just before drawing), what the frame will show.</summary>
    private sealed class LateWatcher : Component
    {
        public Action? Late { get; set; }

        protected override void OnLateUpdate() => Late?.Invoke();
    }

    private readonly AnalyticsWorld m_world = new();
    private readonly PatternFrameReader m_reader = new();
    private readonly RecordingSharingPlatform m_sheet = new();
    /// <summary>
    /// This and the view fields below stay null until Build fills them.
    /// </summary>
    private ShareLogic m_logic = null!;
    private RectTransform m_card = null!;
    private RectTransform m_dressing = null!;
    private SceneObject m_stamp = null!;
    private SceneObject m_buttons = null!;

    public ShareLogicTests()
    {
        SocialSharing.CreatePlatform = () => m_sheet;
        PlatformLayers.FrameReader = m_reader;
        // Half of the 1080 × 1920 layout in each direction, so one canvas unit is half a pixel: a
        // 600 × 800 card covers 300 × 400 pixels.
        m_world.Host.World.Screen.SetSize(540, 960);
    }

    public void Dispose()
    {
        SocialSharing.ResetForTests();
        // The link set by one test must not reach the text shared by the next.
        ConfigManager.ResetForTests();
        m_world.Dispose();
    }

    /// <summary>A view laid out for 1080 × 1920 shown at half size, with a card of <paramref name="size"/> centred on <paramref name="anchor"/>.</summary>
    private void Build(Vector2 anchor, Vector2 size, bool constrained = true)
    {
        var root = ViewKit.Root<TestView>("ShareView", ViewKit.ScreenSortingOrder);
        m_card = ViewKit.Box(root.SceneObject, "Card", anchor, size);
        // Placed with other values than the card, so finding the card's anchors and offsets on it
        // later proves that it was moved.
        m_dressing = ViewKit.Area(root.SceneObject, "Dressing", new Vector2(0.2f, 0.2f), new Vector2(0.3f, 0.3f));
        m_stamp = ViewKit.Fill(m_dressing.SceneObject, "Stamp").SceneObject;
        m_buttons = ViewKit.Box(root.SceneObject, "Buttons", new Vector2(0.5f, 0.05f), new Vector2(400f, 100f)).SceneObject;
        var holder = new SceneObject("ShareLogic");
        // Kept inactive while its fields are filled, so whatever ShareLogic does on becoming
        // active finds its objects already set.
        holder.SetActive(false);
        holder.SetParent(root.SceneObject);
        m_logic = holder.AddComponent<ShareLogic>();
        m_logic.ShareObjects = new[] { m_stamp };
        m_logic.NonShareObjects = new[] { m_buttons };
        m_logic.ShareDressingParent = m_dressing;
        holder.SetActive(true);
        // Without a target the logic has no capture area and takes the whole screen.
        if (constrained)
        {
            m_logic.SetConstraintTarget(m_card);
        }
        // The first value ends up as the click's CTA_SubCategory, the second as its
        // ImpressionName.
        m_logic.SetCtaParams("Spotlight", "42");
        m_world.Host.StepFrames(2);
    }

    /// <summary>
    /// At rest this is (false, true); while a capture waits it is (true, false).
    /// </summary>
    private (bool Stamp, bool Buttons) Visible() => (m_stamp.ActiveSelf, m_buttons.ActiveSelf);

    [Fact]
    public void AShareRecordsOneClickThenCapturesTheCardWithItsDressingAtTheFramesEnd()
    {
        ConfigManager.Instance.SetConfig(ShareSettings.Create("https://ducks.example/tav"));
        Build(new Vector2(0.5f, 0.5f), new Vector2(600f, 800f));
        Assert.Equal((false, true), Visible()); // the dressing waits hidden
        (bool, bool)? drawn = null;
        // Stays null until a late update runs, so the comparison below fails if no frame was
        // watched. Just one step follows, so the value kept is that of the captured frame.
        new SceneObject("Watcher").AddComponent<LateWatcher>().Late = () => drawn = Visible();

        m_logic.OnShare();

        var click = Assert.Single(m_world.Events.Named("CTA_Event"));
        Assert.Equal(
            new object[] { "42", "Click", "Social", "Spotlight" },
            new[] { click["ImpressionName"], click["CountType"], click["CTA_Category"], click["CTA_SubCategory"] });
        // The swap happens inside OnShare, yet nothing has been read: the frame must first be
        // drawn with the dressing on it.
        Assert.Equal((true, false), Visible());
        Assert.Empty(m_reader.Reads);
        Assert.True(m_logic.IsCapturing);
        // Laid over the card: the dressing takes the card's anchors and offsets.
        Assert.Equal((m_card.AnchorMin, m_card.AnchorMax, m_card.OffsetMin, m_card.OffsetMax), (m_dressing.AnchorMin, m_dressing.AnchorMax, m_dressing.OffsetMin, m_dressing.OffsetMax));

        m_world.Host.Step();

        // 600 × 800 canvas units at half size, centred on (270, 480).
        Assert.Equal((120, 280, 300, 400), Assert.Single(m_reader.Reads));
        Assert.Equal((true, false), drawn); // the frame read was drawn with the dressing and without the buttons
        Assert.Equal((false, true), Visible());
        var shared = Assert.Single(m_sheet.Images);
        Assert.Equal(("Look at the duck I hatched!", "Look at the duck I hatched!", "https://ducks.example/tav", "screenshot", ".png"), (shared.Facebook, shared.Twitter, shared.Link, shared.Name, shared.Extension));
        var image = shared.Image.Image!;
        Assert.Equal((300, 400), (image.Width, image.Height));
        // Top-left of the picture is the card's top-left on screen; every pixel is opaque.
        Assert.Equal(PatternFrameReader.At(120, 679) with { A = 255 }, image.GetPixel(0, 0));
        // The crop starts at (120, 280), so its last column is 120 + 299 = 419 and its top row is
        // 280 + 399 = 679. The picture's last row is therefore screen row 280.
        Assert.Equal(PatternFrameReader.At(419, 280) with { A = 255 }, image.GetPixel(299, 399));
        // The fake reader returns pixels with alpha 0, so full opacity can only come from the
        // share logic.
        Assert.All(image.Pixels, p => Assert.Equal(255, p.A));
        var decoded = PngDecoder.Decode(SocialSharing_Platform.EncodeTexture(shared.Image, ".png"));
        Assert.Equal((300, 400), (decoded.Width, decoded.Height));
        Assert.False(m_logic.IsCapturing);
    }

    [Fact]
    public void WithoutACaptureAreaTheWholeScreenIsTakenAndTheDressingCoversItsParent()
    {
        Build(new Vector2(0.5f, 0.5f), new Vector2(600f, 800f), constrained: false);

        m_logic.OnShare();
        // With nothing to lie over, the dressing is stretched to its parent: anchors from 0 to 1
        // and no offsets.
        Assert.Equal((new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), (m_dressing.Pivot, m_dressing.AnchorMin, m_dressing.AnchorMax, m_dressing.OffsetMin, m_dressing.OffsetMax));
        m_world.Host.Step();

        Assert.Equal((0, 0, 540, 960), Assert.Single(m_reader.Reads));
        // No link is set: none goes with the text.
        Assert.Equal(string.Empty, Assert.Single(m_sheet.Images).Link);
    }

    /// <summary>
    /// The first card is centred on (540, 480) and spans x 390 to 690; the screen ends at 540,
    /// which leaves 150 columns. The third is 1500 pixels wide and spans y 760 to 1160, so it is
    /// cut to the full 540 columns and the 200 rows below 960.
    /// </summary>
    public static TheoryData<Vector2, Vector2, (int, int, int, int)> PartlyOffScreen => new()
    {
        // anchor, size (canvas units), the pixels read
        { new Vector2(1f, 0.5f), new Vector2(600f, 800f), (390, 280, 150, 400) },
        { new Vector2(0f, 0f), new Vector2(600f, 800f), (0, 0, 150, 200) },
        { new Vector2(0.5f, 1f), new Vector2(3000f, 800f), (0, 760, 540, 200) },
    };

    [Theory]
    [MemberData(nameof(PartlyOffScreen))]
    public void ACardReachingPastTheScreenIsCapturedOnlyWhereItIsOnScreen(Vector2 anchor, Vector2 size, (int, int, int, int) read)
    {
        Build(anchor, size);
        m_logic.OnShare();
        m_world.Host.Step();

        Assert.Equal(read, Assert.Single(m_reader.Reads));
        Assert.Single(m_sheet.Images);
    }

    [Fact]
    public void ACardWhollyOffScreenSharesNothingAndSaysSo()
    {
        // Anchor 2 puts the centre at x = 1080, so the card spans 1030 to 1130 on a screen 540
        // wide and no pixel is left to read.
        Build(new Vector2(2f, 0.5f), new Vector2(200f, 200f));
        m_logic.OnShare();
        m_world.Host.Step();

        Assert.Empty(m_reader.Reads);
        Assert.Empty(m_sheet.Images);
        // The controls come back although the capture produced nothing.
        Assert.Equal((false, true), Visible());
        Assert.Contains(m_world.Errors(), e => e.Contains("lies outside the screen", StringComparison.Ordinal));
    }

    [Fact]
    public void ASecondPressWhileACaptureWaitsIsIgnored()
    {
        Build(new Vector2(0.5f, 0.5f), new Vector2(600f, 800f));
        m_logic.OnShare();
        // No frame passes between the two calls, so the first capture is still waiting; the second
        // must not even record a click.
        m_logic.OnShare();
        m_world.Host.Step();

        Assert.Single(m_world.Events.Named("CTA_Event"));
        Assert.Single(m_sheet.Images);
    }

    [Fact]
    public void LeavingTheViewBeforeTheFramesEndSharesNothingAndBringsTheControlsBack()
    {
        Build(new Vector2(0.5f, 0.5f), new Vector2(600f, 800f));
        m_logic.OnShare();
        // Switches off the whole view, the logic's holder included, before the frame ends. Visible
        // reads each object's own flag, so it still shows whether the swap was undone under the
        // inactive parent.
        m_logic.SceneObject.Parent!.SetActive(false);
        m_world.Host.Step();

        Assert.Empty(m_sheet.Images);
        Assert.Equal((false, true), Visible());
        Assert.False(m_logic.IsCapturing);
    }

    [Fact]
    public void BoundsEncloseTheFourWorldCornersOfATurnedRectangle()
    {
        Build(new Vector2(0.5f, 0.5f), new Vector2(200f, 100f));
        m_card.SceneObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

        // A turn changes which corner is leftmost and lowest, so the bounds need the smallest and
        // largest coordinates over the corners. The comparison is to two decimals because the turn
        // is computed in floats.
        var (min, max) = ShareLogic.GetRectTransformBounds(m_card);

        // 100 × 50 pixels turned a quarter: 50 wide and 100 tall around (270, 480).
        Assert.Equal(245f, min.X, 2);
        Assert.Equal(295f, max.X, 2);
        Assert.Equal(430f, min.Y, 2);
        Assert.Equal(530f, max.Y, 2);
    }
}
