/*
 * Checks the canvas picture of a duck: which sprites a genome or a set of part ids puts on it, how
 * a tall neck is stacked, and how it reacts to tint and tap. Each test builds the picture in a
 * centred box of a fresh DuckPictureWorld, calls Initialize and reads the image's Parts. The neck
 * count is fixed when the world is created, so tests that need another neck length pass it to the
 * constructor.
 */
using System.Numerics;
using Engine;
using Tav;
using Xunit;

namespace Game.Tests.Views.Duck;

public sealed class UIDuckImageTests
{
    [Fact]
    public void AnOrdinaryHeadShowsTheGenomesPartsWithNoNeck()
    {
        using var w = new DuckPictureWorld();
        var image = UIDuckImage.Build(w.Box("Duck", new Vector2(0.5f, 0.5f), new Vector2(300f, 300f)), 300f);
        // The three parts have different ids, so a sprite placed on the wrong part would show.
        var dna = w.Genome("hC2", "bR1", "wE1");
        image.Initialize(dna);

        Assert.Same(dna, image.DNA);
        Assert.Equal("hC2", image.Parts.Head.Sprite!.Name);
        Assert.Equal("bR1", image.Parts.Body.Sprite!.Name);
        Assert.Equal("wE1", image.Parts.Wing.Sprite!.Name);
        Assert.True(image.Parts.NormalHead.ActiveSelf);
        Assert.False(image.Parts.TallHead.ActiveSelf);
        Assert.False(image.ShowsTallNeck);
        Assert.All(image.Parts.Necks, s => Assert.False(s!.SceneObject.ActiveSelf));
        Assert.False(image.Parts.Unknown.ActiveSelf);
        Assert.True(image.Parts.KnownParents[0].ActiveSelf);
    }

    /// <summary>
    /// Each row gives the neck part count, what the four segments show from the bottom up, and the
    /// separate tall head image. With 2, segments 0 and 1 show n3 and n2, segment 2 carries the
    /// head and segment 3 is hidden. With 4, the neck pictures use up the segments, so the head
    /// moves to the separate image, which is off otherwise.
    /// </summary>
    public static TheoryData<int, string[], string> TallNecks() => new()
    {
        // Neck parts n: segments 0..n are shown, bottom first with pictures 3, 2, …; the highest carries the head.
        { 0, new[] { "hR1", "-", "-", "-" }, "off" },
        { 2, new[] { "n3", "n2", "hR1", "-" }, "off" },
        { 3, new[] { "n3", "n2", "n1", "hR1" }, "off" },
        { 4, new[] { "n3", "n2", "n1", "n0" }, "hR1" },
    };

    [Theory]
    [MemberData(nameof(TallNecks))]
    public void ATallNeckedHeadStandsOnTheNeckPartsOfTheTuning(int neckParts, string[] segments, string tallHeadSprite)
    {
        using var w = new DuckPictureWorld(neckParts);
        var image = UIDuckImage.Build(w.Box("Duck", new Vector2(0.5f, 0.5f), new Vector2(300f, 300f)), 300f);
        image.Initialize(w.Genome("hR1"));

        Assert.True(image.ShowsTallNeck);
        Assert.False(image.Parts.NormalHead.ActiveSelf);
        for (int k = 0; k < segments.Length; k++)
        {
            var segment = image.Parts.Necks[k]!;
            // A hidden segment reads "-" and a visible one without a picture reads "none", so a
            // blank segment cannot pass for a hidden one.
            string shown = segment.SceneObject.ActiveSelf ? segment.Sprite?.Name ?? "none" : "-";
            Assert.Equal(segments[k], shown);
        }
        var top = image.Parts.TallHeadSprite;
        Assert.Equal(tallHeadSprite, top.SceneObject.ActiveSelf ? top.Sprite?.Name ?? "none" : "off");
    }

    [Fact]
    public void ATallNeckFollowedByAnOrdinaryHeadPutsTheNeckAway()
    {
        using var w = new DuckPictureWorld(neckParts: 4);
        var image = UIDuckImage.Build(w.Box("Duck", new Vector2(0.5f, 0.5f), new Vector2(300f, 300f)), 300f);
        // The same image is initialised twice. Four neck parts put the segments and the separate
        // head image in use first, so anything left over from the tall neck would still be
        // visible.
        image.Initialize(w.Genome("hR1"));
        image.Initialize(w.Genome("hC1"));

        Assert.True(image.Parts.NormalHead.ActiveSelf);
        Assert.False(image.Parts.TallHead.ActiveSelf);
        Assert.All(image.Parts.Necks, s => Assert.False(s!.SceneObject.ActiveSelf));
        Assert.Equal("hC1", image.Parts.Head.Sprite!.Name);
    }

    [Fact]
    public void NoGenomeShowsThePlaceholderAndPartsByIdRememberNoGenome()
    {
        using var w = new DuckPictureWorld();
        var image = UIDuckImage.Build(w.Box("Duck", new Vector2(0.5f, 0.5f), new Vector2(300f, 300f)), 300f);
        // The cast picks the overload, since a bare null would fit both the genome and the duck.
        image.Initialize((DuckDNA?)null);
        Assert.True(image.Parts.Unknown.ActiveSelf);
        Assert.False(image.Parts.KnownParents[0].ActiveSelf);
        Assert.Null(image.DNA);

        image.Initialize((DuckV2?)null);
        Assert.True(image.Parts.Unknown.ActiveSelf);

        // A real genome comes first, so the null DNA checked after the call by ids shows that the
        // old genome was dropped and not merely never set.
        image.Initialize(w.Genome());
        Assert.False(image.Parts.Unknown.ActiveSelf);
        image.Initialize("hE1", "bC3", "wR1");
        Assert.Null(image.DNA);
        Assert.Equal("hE1", image.Parts.Head.Sprite!.Name);
        Assert.Equal("bC3", image.Parts.Body.Sprite!.Name);
        Assert.Equal("wR1", image.Parts.Wing.Sprite!.Name);

        // An id no pool holds leaves that part empty rather than drawing a blank square.
        image.Initialize("hE1", "nothing", "wR1");
        Assert.Null(image.Parts.Body.Sprite);
        // The image itself is switched off too, because an enabled image without a sprite would
        // draw as a plain square.
        Assert.False(image.Parts.Body.Enabled);
    }

    [Fact]
    public void ATintReachesEveryPartNeckAndFoot()
    {
        using var w = new DuckPictureWorld(neckParts: 4);
        var image = UIDuckImage.Build(w.Box("Duck", new Vector2(0.5f, 0.5f), new Vector2(300f, 300f)), 300f);
        image.Initialize(w.Genome("hR1"));
        // The alpha differs from 1 as well, so the comparison covers transparency along with the
        // colour.
        var tint = new Color(0f, 0f, 0f, 0.6f);
        image.ApplyColor(tint);

        // Four neck parts bring the separate head image into use. The list joins it with the
        // ordinary head, the body, the wing, the neck segments and the feet, shown or not.
        var parts = new[] { image.Parts.Head, image.Parts.Body, image.Parts.Wing, image.Parts.TallHeadSprite }
            .Concat(image.Parts.Necks).Concat(image.Parts.Feet);
        Assert.All(parts, p => Assert.Equal(tint, p!.Color));
        Assert.Equal(2, image.Parts.Feet.Length);
    }

    [Fact]
    public void ATapOnThePictureMakesItReact()
    {
        using var w = new DuckPictureWorld();
        var image = UIDuckImage.Build(w.Box("Duck", new Vector2(0.5f, 0.5f), new Vector2(300f, 300f)), 300f, animated: true, tappable: true);
        image.Initialize(w.Genome());
        // The animator is given two frames to settle in Idle before the tap.
        w.Host.StepFrames(2);
        Assert.Equal("Idle", image.Parts.Animator!.CurrentStateName);

        // The box's centre on the 540 × 960 window, origin at the bottom left.
        var centre = new Vector2(270f, 480f);
        // Press and release are set in separate steps, so the input sees the pointer held in one
        // frame and let go in the next.
        w.Host.World.Input.SetPointer(centre, held: true);
        w.Host.Step();
        w.Host.World.Input.SetPointer(centre, held: false);
        w.Host.Step();
        Assert.StartsWith("Tap", image.Parts.Animator!.CurrentStateName);
        // One second is enough for the tap animation to end and return to Idle.
        w.Host.Step(1f);
        Assert.Equal("Idle", image.Parts.Animator!.CurrentStateName);
    }
}
