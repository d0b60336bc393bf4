/*
 * Checks the counters that pair a caption with a count: their text, markup, box size and place on
 * screen, and how two of them share one row. The layout tests go through OnPhoneCanvas, which
 * hands them a host with a 540 by 960 screen and an empty canvas; the first test reads text alone
 * and puts the component on a bare object. LocalisationManager holds static state, so it is reset
 * before and after a test body. Sizes and positions are read after the host has stepped, because a
 * box takes its new size at a rebuild and not inside UpdateText.
 */
using System.Numerics;
using Corvel.Localisation;
using Engine;
using Engine.UI;
using Tav;

namespace Game.Tests.Localisation;

public sealed class CountLabelTests
{
    [Fact]
    public void TheColonyCountsFollowALanguageChange()
    {
        using var host = new HeadlessHost();
        LocalisationManager.Reset();
        try
        {
            var label = new SceneObject("ColonyLabel").AddComponent<DuckLimitUI>();
            label.CaptionKey = "colony.label_ducks";
            // The count is padded to two digits, so 7 of 45 reads 07/45.
            label.UpdateText(7, 45);
            Assert.Equal("Ducks 07/45", label.Text);

            // UpdateText is not called again after this: the label has to keep its 7 and 45 and
            // rebuild its own text when the language changes.
            Assert.True(host.LoadLanguage("french"));
            Assert.Equal("Canards 07/45", label.Text);
            Assert.True(host.LoadLanguage("arabic"));
            Assert.Equal("البط 07/45", label.Text);
        }
        finally
        {
            LocalisationManager.Reset();
        }
    }

    [Fact]
    public void TheCountersAreCanvasLabelsOnBoxesThatFitTheirText()
    {
        OnPhoneCanvas((host, canvas) =>
        {
            var counter = DuckLimitUI.Build(canvas, "ColonyLabel", "colony.label_ducks", new Vector2(0.3f, 0.985f), 26f);
            var box = counter.GetComponent<Engine.UI.Image>()!;
            host.Step();
            Assert.False(box.Enabled); // nothing to show before the first count

            counter.UpdateText(1, 45);
            host.Step();
            // Text is the plain wording, while the label's own text wraps the count in a cs style
            // tag. The two are compared separately so that a change to the markup shows up apart
            // from a change to the wording.
            var label = counter.Parts!.Label;
            Assert.Equal("Ducks 01/45", counter.Text);
            Assert.Equal("Ducks <cs=counter>01/45</cs>", label.text);
            Assert.Equal(26, label.fontSize);
            Assert.True(box.Enabled);
            Assert.Equal(DuckLimitUI.BoxColor, box.Color);
            var rect = box.RectTransform;
            // The box is the text's preferred size plus fixed padding, 28 across and 16 down in
            // total, compared to three decimals.
            Assert.Equal(label.PreferredWidth + 28, rect.Rect.Width, 3);
            Assert.Equal(label.PreferredHeight + 16, rect.Rect.Height, 3);
            // Top centre at 30 % across and 98.5 % up the screen.
            var corners = new Vector3[4];
            // Indexes 1 and 2 are the top corners, so half their X sum is the centre: 540 * 0.3 =
            // 162. The top edge lies at 960 * 0.985 = 945.6.
            rect.GetWorldCorners(corners);
            Assert.Equal(540 * 0.3f, (corners[1].X + corners[2].X) / 2, 2);
            Assert.Equal(960 * 0.985f, corners[1].Y, 2);

            // A longer text widens the box at the next rebuild.
            float before = rect.Rect.Width;
            counter.UpdateText(12, 145);
            host.Step();
            Assert.True(rect.Rect.Width > before);

            // A full colony shows its count in the warning style.
            counter.UpdateText(45, 45);
            // No step comes before this check: the markup is set by UpdateText itself, unlike the
            // box width above.
            Assert.Equal("Ducks <cs=counterFull>45/45</cs>", label.text);
        });
    }

    public static TheoryData<string> Languages() => StringTableFileTests.Languages();

    [Theory]
    [MemberData(nameof(Languages))]
    public void TheColonyAndStorageCountersStayApartAndOnScreenInEveryLanguage(string language)
    {
        OnPhoneCanvas((host, canvas) =>
        {
            var (colony, storage) = MainScene.Counters(canvas);
            host.LoadLanguage(language);
            // The result of LoadLanguage is not looked at, so this line is what stops a failed
            // load from testing the previous language under the wrong name.
            Assert.Equal(language, LocalisationManager.Instance.CurrentLanguage);
            colony.UpdateText(45, 45);
            storage.UpdateText(25, 25);
            host.StepFrames(2);

            AssertApartAndOnScreen(language, colony, storage, 540f);
            // Text that fits side by side at its own size is not shrunk.
            bool roomEnough = (colony.NaturalWidth / 2f) + (storage.NaturalWidth / 2f) <= (0.42f * 540f) - 8f
                && colony.NaturalWidth / 2f <= (0.3f * 540f) - 8f && storage.NaturalWidth / 2f <= (0.28f * 540f) - 8f;
            if (roomEnough)
            {
                Assert.Equal((26, 26), (colony.Parts!.Label.fontSize, storage.Parts!.Label.fontSize));
            }
        });
    }

    [Fact]
    public void ALongCaptionShrinksUsingTheRoomItsNeighbourLeavesAndGrowsBackForAShortOne()
    {
        OnPhoneCanvas((host, canvas) =>
        {
            var (colony, storage) = MainScene.Counters(canvas);
            colony.UpdateText(1, 45);
            // A description text stands in for a caption far too long for the row, which forces
            // the storage counter below its size of 26 while the colony counter keeps its own.
            storage.CaptionKey = "description.a_03";
            storage.UpdateText(25, 25);
            host.StepFrames(2);
            Assert.True(storage.Parts!.Label.fontSize < 26);
            Assert.Equal(26, colony.Parts!.Label.fontSize);
            AssertApartAndOnScreen("english", colony, storage, 540f);
            // The short colony counter leaves the storage counter more than half the row.
            Assert.True(Width(storage) > Width(colony));

            storage.CaptionKey = "colony.label_stored";
            // The count is not passed again; after the key changes, LanguageChanged alone has to
            // bring in the short caption and let the font return to 26.
            storage.LanguageChanged();
            host.StepFrames(2);
            Assert.Equal(26, storage.Parts!.Label.fontSize);

            // The other way round, and in a narrower window.
            colony.CaptionKey = "achievements.discover_heads.name";
            colony.LanguageChanged();
            // The screen shrinks from 540 to 460 with the counters already laid out, so they must
            // refit to the new width, and the check below takes 460 as its right edge.
            host.World.Screen.SetSize(460, 960);
            host.StepFrames(3);
            Assert.True(colony.Parts!.Label.fontSize < 26);
            AssertApartAndOnScreen("english", colony, storage, 460f);
        });
    }

    // A headless host with a phone-sized screen and one canvas, in a fresh localisation.
    private static void OnPhoneCanvas(Action<HeadlessHost, SceneObject> test)
    {
        using var host = new HeadlessHost();
        host.World.Screen.SetSize(540, 960);
        LocalisationManager.Reset();
        try
        {
            var canvas = new SceneObject("UI");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            test(host, canvas);
        }
        finally
        {
            // This runs before the host is disposed, since the using declaration ends with the
            // method, and it runs when the test body throws as well.
            LocalisationManager.Reset();
        }
    }

    private static void AssertApartAndOnScreen(string language, DuckLimitUI colony, DuckLimitUI storage, float screenWidth)
    {
        var left = Corners(colony);
        var right = Corners(storage);
        Assert.True(left[0].X >= 0f, $"{language}: '{colony.Text}' starts off the screen at {left[0].X}");
        Assert.True(right[2].X <= screenWidth, $"{language}: '{storage.Text}' ends off the screen at {right[2].X}");
        // The comparison is strict, so boxes that merely touch fail too. Only X is compared,
        // because the counters are expected side by side.
        Assert.True(left[2].X < right[0].X, $"{language}: '{colony.Text}' ends at {left[2].X}, under '{storage.Text}' from {right[0].X}");
        foreach (var counter in new[] { colony, storage })
        {
            // The cast drops the fraction of the smallest permitted size, so a font size rounded
            // down to a whole number still passes.
            Assert.True(counter.Parts!.Label.fontSize >= (int)(26 * ViewKit.SmallestCaptionShare), $"{language}: '{counter.Text}' shrank to {counter.Parts!.Label.fontSize}");
        }
    }

    private static float Width(DuckLimitUI counter)
    {
        var corners = Corners(counter);
        // Corner 0 is on the left and corner 2 on the right, so the difference is the width in
        // world units, after any scaling.
        return corners[2].X - corners[0].X;
    }

    private static Vector3[] Corners(DuckLimitUI counter)
    {
        var corners = new Vector3[4];
        counter.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        return corners;
    }
}
