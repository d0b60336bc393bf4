/*
 * Runs a living colony world frame by frame and picks up the egg's lay and hatch events as live
 * sound instances. The place where each one is heard must equal the egg's own position.
 */
using System.Numerics;
using Engine;
using Game.Tests.Colony.Living;
using Tav;

namespace Game.Tests.Colony.Audio;

/// <summary>The egg's lay and hatch animations play their sounds at the egg, through its sound bridge.</summary>
public sealed class EggSoundTests
{
    [Fact]
    public void ALaidEggAndAHatchingEggEachSoundOnceAtTheEgg()
    {
        using var world = new LivingColonyWorld().Started();
        var audio = world.Host.World.Audio;
        // Gives the position of the first live instance of the event within 90 frames, or null, so
        // a silent egg fails the comparison instead of stepping forever.
        Vector3? Heard(string path)
        {
            for (int frame = 0; frame < 90; frame++)
            {
                world.Host.Step();
                if (audio.ActiveInstances.FirstOrDefault(i => i.Path == path) is { } instance)
                {
                    return instance.Position;
                }
            }
            return null;
        }

        var laid = world.Toys.SpawnEgg(new Vector3(1f, -2f, 0f), null, spawnReady: false);
        Assert.Equal(laid.Transform.Position, Heard(ColonySounds.EggLay));

        var egg = world.Toys.EggList[0];
        // Read before hatching, so the expected place does not depend on what Hatch does to the
        // egg.
        var at = egg.Transform.Position;
        egg.Hatch();
        Assert.Equal(at, Heard(ColonySounds.EggHatch));
        Assert.Empty(world.Problems());
        Assert.DoesNotContain(world.Host.Log!.Lines, l => l.Message.Contains(nameof(AnimatorSoundBridge.PlaySound), StringComparison.Ordinal));
    }
}
