using System.Numerics;
using Engine;
using Tav.Art;

namespace Tav;

/// <summary>
/// The duck's template: the duck on a root at its feet, with its steering, its drag circle, its
/// animator, a shadow, and under "Body" the feet, body, wing, ordinary head and tall-neck assembly
/// that the sprite assigner fills from the genome.
/// </summary>
public static class DuckTemplate
{
    public static DuckV2 Build()
    {
        var root = SceneObject.CreateTemplate("Duck");
        var shadow = SceneBuild.Child(root, "Shadow", 0f, 0.02f);
        SceneBuild.Sprite(shadow, SceneArt.Shadow(), "Shadows");

        var body = SceneBuild.Child(root, "Body", 0f, 0.44f);
        string layer = DuckSortLayer.Normal;
        SceneBuild.Sprite(SceneBuild.Child(body, "BackFoot", 0.14f, -0.38f), SceneArt.Foot(), layer);
        SceneBuild.Sprite(SceneBuild.Child(body, "FrontFoot", -0.1f, -0.41f), SceneArt.Foot(), layer);
        SceneBuild.Sprite(SceneBuild.Child(body, "BodySprite", 0.04f, 0f), null, layer);
        SceneBuild.Sprite(SceneBuild.Child(body, "Wing", 0.14f, -0.05f), null, layer);
        SceneBuild.Sprite(SceneBuild.Child(body, "Head", -0.3f, 0.36f), null, layer);
        var tall = SceneBuild.Child(body, "TallHead", -0.3f, 0.22f);
        for (int i = 0; i < DuckSpriteAssigner.NeckSegments; i++)
        {
            SceneBuild.Sprite(SceneBuild.Child(tall, "Neck" + i, 0f, i * 0.27f), null, layer);
        }
        SceneBuild.Sprite(SceneBuild.Child(tall, "TallHeadSprite", 0f, (DuckSpriteAssigner.NeckSegments * 0.27f) + 0.2f), null, layer);
        tall.SetActive(false);

        var wander = root.AddComponent<DuckWander>();
        var grab = root.AddComponent<CircleShape2D>();
        grab.Radius = 0.46f;
        grab.Offset = new Vector2(0f, 0.48f);
        var animator = root.AddComponent<SpriteAnimator>();
        animator.Graph = ColonyAnimations.Duck;

        var duck = root.AddComponent<DuckV2>();
        duck.m_animator = animator;
        duck.m_wander = wander;
        duck.m_shadow = shadow;
        duck.m_collider = grab;
        return duck;
    }
}
