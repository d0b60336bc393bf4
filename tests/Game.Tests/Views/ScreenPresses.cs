using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.Views;

/// <summary>Presses a player makes on the canvases, which draw straight to the screen (origin at the bottom left).</summary>
internal static class ScreenPresses
{
    /// <summary>Whether a sound of <paramref name="path"/> is playing in the current world.</summary>
    public static bool IsPlaying(string path)
        => World.Current!.Audio.ActiveInstances.Any(i => i.Path == path && i.State != SoundPlayState.Stopped);

    /// <summary>Whether the main quack is playing with the voice of <paramref name="dna"/>.</summary>
    public static bool IsQuacking(Tav.DuckDNA dna)
        => World.Current!.Audio.ActiveInstances.Any(i => i.Path == Tav.ColonySounds.Quack && i.State != SoundPlayState.Stopped
            && i.GetParameter(Tav.ColonySounds.QuackPitchParameter) == dna.QuackPitch && i.GetParameter(Tav.ColonySounds.QuackTypeParameter) == dna.QuackType);

    /// <summary>A press and a release at <paramref name="at"/>, a frame each.</summary>
    public static void PressAndRelease(this HeadlessHost host, Vector2 at)
    {
        host.World.Input.SetPointer(at, held: true);
        host.Step();
        host.World.Input.SetPointer(at, held: false);
        host.Step();
    }

    /// <summary>A press and a release at the centre of the canvas object's rectangle.</summary>
    public static void Click(this HeadlessHost host, Component target) => host.PressAndRelease(CentreOf(target.SceneObject.GetComponent<RectTransform>()!));

    public static Vector2 CentreOf(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }

    /// <summary>The screen height of the top edge of the canvas object's rectangle.</summary>
    public static float TopOf(Component part)
    {
        var corners = new Vector3[4];
        part.SceneObject.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        return corners[1].Y;
    }

    /// <summary>Asserts that every part lies wholly below the screen's top <paramref name="notch"/> pixels.</summary>
    public static void AssertBelowNotch(HeadlessHost host, int notch, params Component[] parts)
    {
        float line = host.World.Screen.Height - notch;
        Assert.All(parts, part => Assert.True(TopOf(part) <= line, $"{part.SceneObject.Name} reaches {TopOf(part)}, over the notch at {line}"));
    }
}
