/*
 * Checks that points pass correctly between local and world space through parent chains whose
 * levels are moved, turned, scaled or mirrored. Build turns a text such as "plain scaled" into
 * nested scene objects and records each pose. The test then works out the answer by hand from
 * those poses and compares it with the leaf transform, in both directions.
 */
using System.Numerics;

namespace Engine.Tests;

public class TransformChainTests
{
    // Each level of a chain, root first: a plain holder (moved only), turned, scaled, or both.
    public static TheoryData<string> Chains => new()
    {
        "plain",
        "plain plain",
        "turned plain",
        "plain scaled",
        "plain turned scaled",
        "both plain plain",
        "mirrored plain",
    };

    private static Transform Build(string chain, out List<(Vector3 Position, Quaternion Rotation, Vector3 Scale)> poses)
    {
        poses = new();
        SceneObject? parent = null;
        int level = 0;
        foreach (var kind in chain.Split(' '))
        {
            var obj = new SceneObject("level" + level);
            // Each level gets its own offset, (0.5, 0), (1.5, -1.25), (2.5, -2.5), so skipping or
            // swapping levels changes the result.
            var position = new Vector3(0.5f + level, -1.25f * level, 0f);
            var rotation = kind is "turned" or "both" ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f + level) : Quaternion.Identity;
            var scale = kind switch
            {
                "scaled" or "both" => new Vector3(1.5f, 0.75f, 1f),
                "mirrored" => new Vector3(-1.21f, 1.21f, 1.21f),
                _ => Vector3.One,
            };
            if (parent != null)
            {
                obj.SetParent(parent);
            }
            // The pose is written after the parent is set, so these local values stand whatever
            // parenting did to them.
            obj.Transform.LocalPosition = position;
            obj.Transform.LocalRotation = rotation;
            obj.Transform.LocalScale = scale;
            poses.Add((position, rotation, scale));
            parent = obj;
            level++;
        }
        return parent!.Transform;
    }

    [Theory]
    [MemberData(nameof(Chains))]
    public void WorldPointsComeOutAsTheFullFormulaGivesThroughAnyMixOfPlainAndTurnedLevels(string chain)
    {
        using var host = new HeadlessHost();
        var leaf = Build(chain, out var poses);
        var local = new Vector3(0.3f, -0.7f, 0f);

        var expected = local;
        // Goes from the leaf up to the root, and within a level scales, then rotates, then moves.
        // For "plain scaled", (0.3, -0.7) becomes (0.45, -0.525), then (1.95, -1.775), then (2.45,
        // -1.775).
        for (int k = poses.Count - 1; k >= 0; k--)
        {
            expected = Vector3.Transform(expected * poses[k].Scale, poses[k].Rotation) + poses[k].Position;
        }
        // An exact comparison with no tolerance: any shortcut for unturned or unscaled levels must
        // give the same floats as the full formula. The way back is compared to 4 decimals, as
        // undoing scale and rotation adds rounding.
        Assert.Equal(expected, leaf.TransformPoint(local));

        var back = leaf.InverseTransformPoint(expected);
        Assert.Equal(local.X, back.X, 4);
        Assert.Equal(local.Y, back.Y, 4);

        // A world position set and read again lands where it was put.
        var target = new Vector3(2.5f, -3f, 0f);
        leaf.Position = target;
        Assert.Equal(target.X, leaf.Position.X, 4);
        Assert.Equal(target.Y, leaf.Position.Y, 4);
    }
}
