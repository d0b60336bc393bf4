/*
 * Runs the share screen inside a started colony, with a frame reader and a share sheet that record
 * what they are given. The constructor puts both fakes into static hooks, starts the world and
 * waits for a settled main screen; Open then fires the open trigger with the duck and waits for
 * the share screen. Tests click the screen's own buttons and read back its cards, its ShareLogic,
 * the recorded events and the fakes. Dispose clears the static hooks, which would otherwise
 * outlive the test.
 */
using System.Numerics;
using Corvel.Core.Platform;
using Corvel.Sharing;
using Engine;
using Engine.UI;
using Game.Tests.Colony.Living;
using Game.Tests.Views;
using Tav;

namespace Game.Tests.Sharing;

/// <summary>The sharing screen in the running colony: entering with a duck, the cards and their arrows, the share, closing.</summary>
public sealed class ShareDuckScreenTests : IDisposable
{
    private readonly LivingColonyWorld m_world;
    private readonly PatternFrameReader m_reader = new();
    private readonly RecordingSharingPlatform m_sheet = new();
    private readonly DuckV2 m_duck;

    public ShareDuckScreenTests()
    {
        // Set before the world starts, so a sharing instance created at any later point gets this
        // recorder.
        SocialSharing.CreatePlatform = () => m_sheet;
        PlatformLayers.FrameReader = m_reader;
        m_world = new LivingColonyWorld().Started();
        // Both conditions matter: the main screen must be current and no transition may still be
        // running when a test fires its trigger.
        Assert.True(m_world.Host.StepUntil(() => FlowManager.Instance!.CurrentScreen is MainScreen && !FlowManager.Instance.IsTransitioning, 60));
        m_duck = m_world.Duck();
        // The name carries markup so the spotlight test can tell a name shown as typed from one
        // rendered in bold.
        m_duck.DuckName = "<b>Quackers</b>";
    }

    public void Dispose()
    {
        Scenes.Unregister(ShareDuckScreen.SceneName);
        SocialSharing.ResetForTests();
        PlatformLayers.Reset();
        m_world.Dispose();
    }

    private ShareDuckScreen Open()
    {
        FlowManager.Instance!.Trigger(ShareDuckScreen.OpenTrigger, new ShareDuckScreen.EnterParams { Duck = m_duck });
        Assert.True(m_world.Host.StepUntil(() => FlowManager.Instance.CurrentScreen is ShareDuckScreen && !FlowManager.Instance.IsTransitioning, 60));
        // The transition has ended by now; two further frames run before a test reads or clicks
        // the screen.
        m_world.Host.StepFrames(2);
        return (ShareDuckScreen)FlowManager.Instance.CurrentScreen!;
    }


    /// <summary>
    /// Lists the cards by their own active flag, in array order. Comparing with a one-name array
    /// therefore proves both that this card is on and that the others are off.
    /// </summary>
    private static string[] Shown(ShareDuckScreen screen) => screen.ShareImages.Where(c => c.SceneObject.ActiveSelf).Select(c => c.SceneObject.Name).ToArray();

    [Fact]
    public void EnteringShowsTheSpotlightOfTheDuckAndPausesTheColonyUntilClosed()
    {
        var screen = Open();

        Assert.Same(m_duck, screen.Duck);
        Assert.Equal(new[] { "Spotlight" }, Shown(screen));
        Assert.Same(m_duck.DNA, screen.ShareImages[0].UIDuck!.DNA);
        // The capture is cropped to this rectangle, so it must be the shown card's own object.
        Assert.Same(screen.ShareImages[0].Constraints, screen.ShareLogic.Constraints);
        Assert.Equal(("Spotlight", m_duck.ID.ToString(System.Globalization.CultureInfo.InvariantCulture)), screen.ShareLogic.CtaParams);
        Assert.True(m_world.Toys.IsPaused);
        Assert.True(TimersMuted());

        m_world.Host.Click(screen.Parts.Close);

        Assert.Contains(ShareDuckScreen.CloseTrigger, m_world.Triggers);
        Assert.True(m_world.Host.StepUntil(() => FlowManager.Instance!.CurrentScreen is MainScreen && !FlowManager.Instance.IsTransitioning, 60));
        Assert.False(m_world.Toys.IsPaused);
        Assert.False(TimersMuted());
        Assert.Empty(m_world.Problems());
    }

    /// <summary>
    /// An instance of the snapshot that is still listed but already stopped does not count as
    /// muting.
    /// </summary>
    private bool TimersMuted() => m_world.Host.World.Audio.ActiveInstances.Any(i => i.Path == ColonySounds.MuteTimersSnapshot && i.State != SoundPlayState.Stopped);

    [Fact]
    public void TheBackKeyClosesToo()
    {
        Open();
        m_world.Host.World.Input.PressBack();
        m_world.Host.Step();

        Assert.True(m_world.Host.StepUntil(() => FlowManager.Instance!.CurrentScreen is MainScreen && !FlowManager.Instance.IsTransitioning, 60));
        Assert.False(m_world.Toys.IsPaused);
    }

    /// <summary>
    /// With three cards, starting at 0: back wraps to 2, forward wraps to 0, then 1, 2, and back
    /// gives 1.
    /// </summary>
    public static TheoryData<int, int[], int[]> ArrowRuns => new()
    {
        // cards, arrows pressed, the card shown after each
        { 2, new[] { -1, 1, 1, 1 }, new[] { 1, 0, 1, 0 } },
        { 3, new[] { -1, 1, 1, 1, -1 }, new[] { 2, 0, 1, 2, 1 } },
    };

    [Theory]
    [MemberData(nameof(ArrowRuns))]
    public void ArrowsWrapPastEitherEnd(int cards, int[] arrows, int[] shown)
    {
        var screen = Open();
        // The screen's own two cards serve the first run. The second run needs one more, which is
        // appended while the screen is open, so the arrows must wrap by the array's present
        // length.
        if (cards > screen.ShareImages.Length)
        {
            var extra = new SceneObject("Extra");
            extra.SetParent(screen.SceneObject);
            screen.ShareImages = screen.ShareImages.Append(extra.AddComponent<PostcardShareImage>()).ToArray();
        }

        var seen = new List<int>();
        foreach (int direction in arrows)
        {
            m_world.Host.Click(direction > 0 ? screen.Parts.Next : screen.Parts.Previous);
            seen.Add(screen.CurrentIndex);
            // After each press one card alone is active, and the click record's subcategory has
            // moved on to the same card.
            Assert.Equal(new[] { screen.ShareImages[screen.CurrentIndex].SceneObject.Name }, Shown(screen));
            Assert.Equal(screen.ShareImages[screen.CurrentIndex].SceneObject.Name, screen.ShareLogic.CtaParams.Subcategory);
        }
        Assert.Equal(shown, seen);
    }

    [Fact]
    public void TheFirstCardIsTheSpotlightWithTheNameAsTypedTheDescriptionAndThePartsAndTheNextThePostcard()
    {
        var screen = Open();

        var spotlight = Assert.IsType<SpotlightShareImage>(screen.ShareImages[screen.CurrentIndex]);
        Assert.Equal(new[] { "Spotlight" }, Shown(screen));
        // Each angle bracket of the typed name is escaped, "<" as "<lt/>" and ">" as "<gt/>", so
        // the tags show as characters instead of styling the text.
        Assert.Equal("<lt/>b<gt/>Quackers<lt/>/b<gt/>", spotlight.DuckNameText!.text);
        Assert.Equal(m_duck.DNA!.GetLocalisedDescription(), spotlight.DescriptionText!.text);
        // The comparison above would also hold if both texts were empty.
        Assert.False(string.IsNullOrEmpty(spotlight.DescriptionText.text));
        Assert.Same(m_duck, spotlight.TraitsUI!.Duck);
        Assert.Same(m_duck.DNA, spotlight.UIDuck!.DNA);

        m_world.Host.Click(screen.Parts.Next);
        var postcard = Assert.IsType<PostcardShareImage>(screen.ShareImages[screen.CurrentIndex]);
        Assert.Equal(new[] { "Postcard" }, Shown(screen));
        Assert.Same(m_duck.DNA, postcard.UIDuck!.DNA);
    }

    [Fact]
    public void TheShareButtonRecordsTheClickOfTheCardShownAndSharesThatCardsPixels()
    {
        var screen = Open();
        // Drops what opening the screen recorded, so the single event found below comes from the
        // button.
        m_world.Events.Clear();

        m_world.Host.Click(screen.Parts.Share);

        var click = Assert.Single(m_world.Events.Named("CTA_Event"));
        Assert.Equal(
            new object[] { m_duck.ID.ToString(System.Globalization.CultureInfo.InvariantCulture), "Click", "Social", "Spotlight", "ShareDuckScreen" },
            new[] { click["ImpressionName"], click["CountType"], click["CTA_Category"], click["CTA_SubCategory"], click["RecentScreen"] });
        // The picture is taken at a frame's end, hence the step. The 430 × 620 pixel card centred
        // on (270, 480) starts at 270 − 215 = 55 and 480 − 310 = 170.
        m_world.Host.Step();
        // The card is 860 × 1240 canvas units at half size, centred on the screen.
        Assert.Equal((55, 170, 430, 620), Assert.Single(m_reader.Reads));
        var shared = Assert.Single(m_sheet.Images);
        Assert.Equal((430, 620), (shared.Image.Width, shared.Image.Height));
        Assert.Equal("Look at the duck I hatched!", shared.Twitter);
        // A share sheet is its own sign that the share went; no line is added.
        Assert.False(screen.Parts.SavedPath.SceneObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASharedPictureSavedAsAFileTellsThePlayerWhereItWentAndAFailedSaveSaysNothing(bool folderCanBeMade)
    {
        string root = Path.Combine(Path.GetTempPath(), "share-line-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            string folder = Path.Combine(root, "pictures");
            if (!folderCanBeMade)
            {
                // A file already holding the folder's path makes creating the folder fail, and the
                // save with it.
                File.WriteAllText(folder, "a file where the folder would go");
            }
            var stub = new SocialSharing_Stub(folder);
            // The present sharing instance was built around the recorder. Once it is destroyed and
            // a frame has passed, the next use of Instance builds a new one from the factory set
            // below.
            EngineObject.Destroy(SocialSharing.Instance.SceneObject);
            m_world.Host.Step();
            SocialSharing.CreatePlatform = () => stub;
            Assert.Same(stub, SocialSharing.Instance.Platform);
            var screen = Open();
            var line = screen.Parts.SavedPath;
            Assert.False(line.SceneObject.ActiveInHierarchy);

            m_world.Host.Click(screen.Parts.Share);
            m_world.Host.Step();

            Assert.Equal(folderCanBeMade, line.SceneObject.ActiveInHierarchy);
            if (folderCanBeMade)
            {
                Assert.Equal(stub.LastSavedPath, line.text);
                // The caption is found as a sibling of the path line, by its object name.
                var words = line.SceneObject.Parent!.Find("Words")!.GetComponent<Corvel.UI.SmartText>()!;
                Assert.Equal("Picture saved to:", words.text);
            }
        }
        finally
        {
            // Runs after a failed assertion too, and removes the root whether it holds saved
            // pictures or the blocking file.
            Directory.Delete(root, true);
        }
    }
}
