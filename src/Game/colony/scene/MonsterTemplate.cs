using System.Numerics;
using Engine;
using Tav.Art;

namespace Tav;

/// <summary>A monster's template: the event on a root at the hole, a tap box, its animator, and its picture on "Art/Picture" (the animation poses "Art").</summary>
public static class MonsterTemplate
{
    public const string Layer = "HoleFront";

    public static MonsterEvent Build(string id, MonsterData data)
    {
        var root = SceneObject.CreateTemplate("Monster_" + id);
        var art = SceneBuild.Child(root, HoleAnimations.MonsterArtPath, 0f, 0f);
        var picture = SceneBuild.Child(art, HoleAnimations.MonsterPictureName, 0f, 0.9f);
        SceneBuild.Sprite(picture, MonsterArt.Monster(data.Look, hurt: false), Layer, 100);

        var tapArea = root.AddComponent<BoxShape2D>();
        tapArea.Size = new Vector2(1.8f, 1.9f);
        tapArea.Offset = new Vector2(0f, 0.95f);
        var animator = root.AddComponent<SpriteAnimator>();
        animator.Graph = HoleAnimations.Monster(data.Look);

        var monster = root.AddComponent<MonsterEvent>();
        monster.m_animator = animator;
        monster.m_timeToShow = data.TimeToShow;
        monster.m_tapsToDismiss = data.TapsToDismiss;
        monster.m_clickDamageThresholds = data.DamageThresholds.ToArray();
        return monster;
    }
}
