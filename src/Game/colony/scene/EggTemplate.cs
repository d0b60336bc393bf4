using System.Numerics;
using Engine;

namespace Tav;

/// <summary>
/// The egg's template: the egg component on a root at the egg's foot, a tap circle, the animator, and
/// the whole shell with its cracked halves and shards under "Art".
/// </summary>
public static class EggTemplate
{
    public const string ArtPath = "Art";
    public const string ShellPath = "Art/Shell";
    public const string TopPath = "Art/Top";
    public const string BottomPath = "Art/Bottom";
    public const string ShardsLeftPath = "Art/ShardsLeft";
    public const string ShardsRightPath = "Art/ShardsRight";
    public const string Layer = "Eggs";

    public static Egg Build()
    {
        var root = SceneObject.CreateTemplate("Egg");
        var art = SceneBuild.Child(root, "Art", 0f, 0.36f);
        var shell = SceneBuild.Sprite(SceneBuild.Child(art, "Shell", 0f, 0f), null, Layer, 0);
        var bottom = SceneBuild.Sprite(SceneBuild.Child(art, "Bottom", 0f, -0.1f), null, Layer, 1);
        var top = SceneBuild.Sprite(SceneBuild.Child(art, "Top", 0f, 0.18f), null, Layer, 2);
        var left = SceneBuild.Sprite(SceneBuild.Child(art, "ShardsLeft", -0.22f, 0f), null, Layer, 3);
        var right = SceneBuild.Sprite(SceneBuild.Child(art, "ShardsRight", 0.22f, 0f), null, Layer, 3);

        var tapArea = root.AddComponent<CircleShape2D>();
        tapArea.Radius = 0.4f;
        tapArea.Offset = new Vector2(0f, 0.36f);
        var animator = root.AddComponent<SpriteAnimator>();
        animator.Graph = ColonyAnimations.Egg;
        // The lay and hatch clips play their sounds through it, at the egg.
        root.AddComponent<AnimatorSoundBridge>();

        var egg = root.AddComponent<Egg>();
        egg.m_eggAnimator = animator;
        egg.m_eggSprite = shell;
        egg.m_eggTop = top;
        egg.m_eggBottom = bottom;
        egg.m_shardsLeft = left;
        egg.m_shardsRight = right;
        return egg;
    }
}
