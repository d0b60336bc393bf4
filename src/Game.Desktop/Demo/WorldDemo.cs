/*
 * Assembles a small animated world from sprites, shapes, behaviours and animation graphs made in
 * code. Build loads the sound bank, lays out camera, ground and pond, then has BuildEgg and
 * BuildDuck create the two characters. Either character is a root object carrying the shape and
 * the behaviour, with its pictures on child objects. Clips address those children by name path,
 * and call methods on the behaviours by name, while graphs change state on flags and triggers
 * whose names are constants of DemoDuck and DemoEgg.
 */
using System.Numerics;
using Engine;

namespace Tav.Desktop.Demo;

/// <summary>
/// A small scene that shows the living-world facilities at work: a duck walks about on its own
/// (animated legs, bobbing body, music underneath), quacks when clicked, wiggles while dragged, and
/// a pond notices it through trigger contacts when it is dropped in; an egg wobbles and hops when clicked.
/// </summary>
public static class WorldDemo
{
    public const string SceneName = "WorldDemo";

    public static void Register() => Scenes.Register(SceneName, Build);

    private static void Build(Scene scene)
    {
        // Loaded before any object is created, so the sound events exist by the time a component
        // asks for one.
        Audio.LoadBank(WorldDemoSounds.Build());

        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        camera.BackgroundColor = new Color(0.47f, 0.75f, 0.37f);

        var ground = new SceneObject("Ground").AddComponent<SpriteRenderer>();
        ground.Sprite = WorldDemoArt.Ground();
        // The sorting orders form one stack for the whole scene: ground -100, pond -10, duck
        // shadow 0, legs and egg 1, duck body 2. A new sprite has to fit into it.
        ground.SortingOrder = -100;
        ground.Transform.LocalScale = new Vector3(1.2f, 1.4f, 1f);

        var pond = new SceneObject("Pond");
        pond.Transform.Position = new Vector3(0f, -3f, 0f);
        var pondArt = pond.AddComponent<SpriteRenderer>();
        pondArt.Sprite = WorldDemoArt.Pond();
        pondArt.SortingOrder = -10;
        var pondZone = pond.AddComponent<BoxShape2D>();
        pondZone.Size = new Vector2(2.8f, 1.6f);
        pondZone.IsTrigger = true;
        pond.AddComponent<DemoPond>();

        BuildEgg(new Vector3(1.6f, 2.6f, 0f));
        BuildDuck(new Vector3(-1f, 0.5f, 0f));

        new SceneObject("Hud").AddComponent<DemoHud>();
    }

    /// <summary>
    /// The names Shadow, Body and Legs and their nesting are part of the animation: the clips in
    /// DuckGraph look for "Body/Legs" and "Shadow" below the duck. Legs hang under Body, so the
    /// body's bob and tilt carry them along.
    /// </summary>
    private static void BuildDuck(Vector3 position)
    {
        var duck = new SceneObject("Duck");
        duck.Transform.Position = position;

        var shadow = new SceneObject("Shadow");
        shadow.SetParent(duck);
        var shadowArt = shadow.AddComponent<SpriteRenderer>();
        shadowArt.Sprite = WorldDemoArt.Shadow();
        shadowArt.SortingOrder = 0;

        var body = new SceneObject("Body");
        body.SetParent(duck);
        body.Transform.LocalPosition = new Vector3(0f, 0.12f, 0f);
        var bodyArt = body.AddComponent<SpriteRenderer>();
        bodyArt.Sprite = WorldDemoArt.Body();
        bodyArt.SortingOrder = 2;

        var legs = new SceneObject("Legs");
        legs.SetParent(body);
        legs.Transform.LocalPosition = new Vector3(0f, 0.12f, 0f);
        var legsArt = legs.AddComponent<SpriteRenderer>();
        legsArt.Sprite = WorldDemoArt.Legs(stepLeft: true);
        legsArt.SortingOrder = 1;

        // The circle's centre lies one radius above the root, so it spans heights 0 to 1 over the
        // point the duck stands on. It belongs to the root and does not follow the body's bobbing.
        var shape = duck.AddComponent<CircleShape2D>();
        shape.Radius = 0.5f;
        shape.Offset = new Vector2(0f, 0.5f);

        duck.AddComponent<DemoDuck>();
        // The sprite already on the legs is reused as the first walking frame; only the second one
        // is drawn here.
        duck.AddComponent<SpriteAnimator>().Graph = DuckGraph(legsArt.Sprite, WorldDemoArt.Legs(stepLeft: false));
    }

    /// <summary>
    /// Clips move the child objects and leave the root alone, so position stays free for whatever
    /// moves the duck.
    /// </summary>
    private static AnimationGraph DuckGraph(Sprite legsA, Sprite legsB)
    {
        // The single sprite key puts the first leg picture back, so a duck that stops in mid-step
        // does not stand on the other frame.
        var idleClip = new AnimClip("idle", 1.2f, loop: true)
            .SpriteKey("Body/Legs", 0f, legsA)
            .Animate("Body", ClipChannel.ScaleY, new Curve(new CurveKey(0f, 1f, CurveTangent.Smooth), new CurveKey(0.6f, 1.04f, CurveTangent.Smooth), new CurveKey(1.2f, 1f, CurveTangent.Smooth)));
        // Two frames of 0.2 seconds fill the 0.4 second loop. The body rises twice in it, at 0.1
        // and 0.3, once for each leg picture, and leans from one side to the other and back.
        var walkClip = new AnimClip("walk", 0.4f, loop: true)
            .Frames("Body/Legs", 0.2f, legsA, legsB)
            .Animate("Body", ClipChannel.OffsetY, (0f, 0f), (0.1f, 0.06f), (0.2f, 0f), (0.3f, 0.06f), (0.4f, 0f))
            .Animate("Body", ClipChannel.Angle, new Curve(new CurveKey(0f, -3f, CurveTangent.Smooth), new CurveKey(0.2f, 3f, CurveTangent.Smooth), new CurveKey(0.4f, -3f, CurveTangent.Smooth)));
        // Not a loop, because the Quack state leaves at the clip's end. The sound starts from the
        // event at 0.02 seconds, which names a method of DemoDuck.
        var quackClip = new AnimClip("quack", 0.35f)
            .Animate("Body", ClipChannel.ScaleX, (0f, 1f), (0.08f, 1.15f), (0.35f, 1f))
            .Animate("Body", ClipChannel.ScaleY, (0f, 1f), (0.08f, 0.88f), (0.35f, 1f))
            .AddEvent(0.02f, nameof(DemoDuck.PlayQuack));
        // Four frames of 0.125 seconds make up the half second. Channels with one key hold their
        // value: the body stays 0.35 up while the shadow is fainter and narrower, which makes the
        // duck look lifted.
        var heldClip = new AnimClip("held", 0.5f, loop: true)
            .Frames("Body/Legs", 0.125f, legsA, legsB, legsA, legsB)
            .Animate("Body", ClipChannel.Angle, new Curve(new CurveKey(0f, -10f, CurveTangent.Smooth), new CurveKey(0.25f, 10f, CurveTangent.Smooth), new CurveKey(0.5f, -10f, CurveTangent.Smooth)))
            .Animate("Body", ClipChannel.OffsetY, (0f, 0.35f))
            .Animate("Shadow", ClipChannel.Alpha, (0f, 0.4f))
            .Animate("Shadow", ClipChannel.ScaleX, (0f, 0.7f));

        var graph = new AnimationGraph("DemoDuck").Flag(DemoDuck.MovingFlag).Flag(DemoDuck.HeldFlag).Trigger(DemoDuck.QuackTrigger);
        var idle = graph.AddState("Idle", idleClip);
        var walk = graph.AddState("Walk", walkClip);
        var quack = graph.AddState("Quack", quackClip);
        var held = graph.AddState("Held", heldClip);
        // A quack can interrupt any state, itself included, so quick clicks start it again.
        graph.BaseLayer.AddTransitionFromAnyState(quack).WhenTriggered(DemoDuck.QuackTrigger).AllowRestart();
        idle.AddTransition(held).WhenTrue(DemoDuck.HeldFlag);
        walk.AddTransition(held).WhenTrue(DemoDuck.HeldFlag);
        held.AddTransition(idle).WhenFalse(DemoDuck.HeldFlag);
        idle.AddTransition(walk).WhenTrue(DemoDuck.MovingFlag);
        walk.AddTransition(idle).WhenFalse(DemoDuck.MovingFlag);
        // Idle is the only way out at the clip's end. A duck that is still held or moving passes
        // through Idle, whose own transitions then take it to Held or Walk.
        quack.AddTransition(idle).AtClipEnd();
        return graph;
    }

    /// <summary>
    /// The shape stays on the root while the clips move only the child named Art, so the clickable
    /// circle keeps its place during a hop.
    /// </summary>
    private static void BuildEgg(Vector3 position)
    {
        var egg = new SceneObject("Egg");
        egg.Transform.Position = position;
        var art = new SceneObject("Art");
        art.SetParent(egg);
        var renderer = art.AddComponent<SpriteRenderer>();
        renderer.Sprite = WorldDemoArt.Egg();
        renderer.SortingOrder = 1;
        var shape = egg.AddComponent<CircleShape2D>();
        shape.Radius = 0.35f;
        shape.Offset = new Vector2(0f, 0.38f);
        egg.AddComponent<DemoEgg>();

        // The egg swings to 9 and to -9 degrees within 0.8 seconds, then rests upright for the
        // other half of the loop.
        var wobble = new AnimClip("wobble", 1.6f, loop: true)
            .Animate("Art", ClipChannel.Angle, new Curve(
                new CurveKey(0f, 0f, CurveTangent.Smooth),
                new CurveKey(0.2f, 9f, CurveTangent.Smooth),
                new CurveKey(0.4f, 0f, CurveTangent.Smooth),
                new CurveKey(0.6f, -9f, CurveTangent.Smooth),
                new CurveKey(0.8f, 0f, CurveTangent.Smooth),
                new CurveKey(1.6f, 0f, CurveTangent.Smooth)));
        // The hop reaches its height of 0.5 after 0.2 seconds and the clip ends at 0.45 while
        // still up. The landing clip starts from the same 0.5, so changing one of these heights
        // without the other makes the egg jump.
        var hop = new AnimClip("hop", 0.45f)
            .Animate("Art", ClipChannel.OffsetY, Curve.EaseInOut(0f, 0f, 0.2f, 0.5f))
            .Animate("Art", ClipChannel.ScaleY, (0f, 0.85f), (0.1f, 1.1f), (0.45f, 1f))
            .AddEvent(0f, nameof(DemoEgg.Ding));
        var land = new AnimClip("land", 0.25f).Animate("Art", ClipChannel.OffsetY, Curve.EaseInOut(0f, 0.5f, 0.25f, 0f));
        var graph = new AnimationGraph("DemoEgg").Trigger(DemoEgg.HopTrigger);
        var wobbling = graph.AddState("Wobble", wobble);
        var hopping = graph.AddState("Hop", hop);
        var landing = graph.AddState("Land", land);
        graph.BaseLayer.AddTransitionFromAnyState(hopping).WhenTriggered(DemoEgg.HopTrigger);
        // Hop, Land and Wobble follow each other at the clips' ends, which works because the first
        // two do not loop.
        hopping.AddTransition(landing).AtClipEnd();
        landing.AddTransition(wobbling).AtClipEnd();
        egg.AddComponent<SpriteAnimator>().Graph = graph;
    }
}
