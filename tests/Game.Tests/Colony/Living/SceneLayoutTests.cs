/*
 * Measures the built main scene for sprites that would cover each other. Both tests boot a
 * ColonySession, take an area's scene object from the AreaManager and pick its children by name
 * prefix. Bounds turns an object into a rectangle in world units, and Overlap compares two such
 * rectangles.
 */
using System.Numerics;
using Engine;
using Tav;

namespace Game.Tests.Colony.Living;

/// <summary>What the scene's layout keeps apart, measured on the sprites' own bounds.</summary>
public sealed class SceneLayoutTests
{
    /// <summary>
    /// Scales the sprite's world size by the object's lossy scale and centres it on the position.
    /// Rotation plays no part, and a negative scale would swap Min and Max.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Bounds(SceneObject obj)
    {
        var renderer = obj.GetComponent<SpriteRenderer>()!;
        var size = renderer.Sprite!.WorldSize * new Vector2(obj.Transform.LossyScale.X, obj.Transform.LossyScale.Y);
        var centre = new Vector2(obj.Transform.Position.X, obj.Transform.Position.Y);
        return (centre - (size / 2f), centre + (size / 2f));
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge, one ending at X 1 where
    /// the other starts, do not overlap.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b)
        => a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    [Fact]
    public void BarnPlanksLieClearOfTheHayAndOfTheCountersAlongTheTop()
    {
        using var s = new Profile.ColonySession().Boot();
        var barn = s.Context.AreaManager!.GetArea(AreaTags.StorageArea)!.SceneObject;
        var hay = new[] { "HayLeft", "HayRight", "HayBack" }.Select(n => Bounds(barn.Find(n)!)).ToArray();
        var planks = barn.Children.Where(c => c.Name.StartsWith("Plank", StringComparison.Ordinal)).Select(Bounds).ToArray();
        Assert.NotEmpty(planks);
        float countersBottom = MainScene.CameraSize - 0.9f; // the counters take the top 60 pixels of 960
        foreach (var plank in planks)
        {
            Assert.DoesNotContain(hay, h => Overlap(plank, h));
            Assert.True(plank.Max.Y < countersBottom, $"a plank reaches {plank.Max.Y} under the counters");
        }
    }

    [Fact]
    public void NoDecorLiesWhereADuckSitsOnANest()
    {
        using var s = new Profile.ColonySession().Boot();
        var meadow = s.Context.AreaManager!.GetArea(AreaTags.MainArea)!.SceneObject;
        var decor = meadow.Children.Where(c => c.Name.StartsWith("Decor", StringComparison.Ordinal)).ToArray();
        // An exact count keeps a renamed prefix from emptying the list and letting the loop pass
        // unchecked.
        Assert.Equal(24, decor.Length);
        foreach (var nest in MainScene.NestPlaces)
        {
            // A sitting duck covers the nest and about a unit above it.
            var seat = (new Vector2(nest.X - 0.8f, nest.Y - 0.4f), new Vector2(nest.X + 0.8f, nest.Y + 1f));
            Assert.DoesNotContain(decor, d => Overlap(Bounds(d), seat));
        }
    }
}
