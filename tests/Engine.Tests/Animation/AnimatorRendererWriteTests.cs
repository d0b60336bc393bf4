namespace Engine.Tests.Animation;

/// <summary>
/// A keyed renderer whose value does not change is not read again while nothing else wrote it: every way
/// it can be written behind the animator's back must still be put right at the next update.
/// </summary>
public sealed class AnimatorRendererWriteTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    public sealed record Duck(SceneObject Root, SpriteAnimator Animator, SpriteRenderer Legs, Sprite Rest, Sprite Keyed);

    private static readonly Image s_image = new(4, 4);

    // The legs rest on sprite "rest" at alpha 0.8; the clip holds sprite "keyed" and half the alpha (0.4).
    private static Duck Build(string name = "duck", float keyedAlpha = 0.5f)
    {
        var rest = Sprite.FromImage("rest", s_image);
        var keyed = Sprite.FromImage("keyed", s_image);
        var root = new SceneObject(name);
        var legsObj = new SceneObject("Legs");
        legsObj.SetParent(root);
        var legs = legsObj.AddComponent<SpriteRenderer>();
        legs.Sprite = rest;
        legs.Color = new Color(1, 0, 0, 0.8f);
        var hold = new AnimClip("hold", 1f, loop: true)
            .SpriteKey("Legs", 0f, keyed)
            .Animate("Legs", ClipChannel.Alpha, (0f, keyedAlpha));
        var g = new AnimationGraph("Held");
        g.AddState("Hold", hold);
        var animator = root.AddComponent<SpriteAnimator>();
        animator.Graph = g;
        return new Duck(root, animator, legs, rest, keyed);
    }

    public static TheoryData<string, Action<Duck>, float> Writes => new()
    {
        { "alpha set", d => d.Legs.Color = d.Legs.Color.WithAlpha(1f), 0f },
        { "colour set with the keyed alpha", d => d.Legs.Color = new Color(0, 1, 0, d.Legs.Color.A), 1f },
        { "colour set with another alpha", d => d.Legs.Color = new Color(0, 1, 0, 0.1f), 1f },
        { "sprite set", d => d.Legs.Sprite = d.Rest, 0f },
        { "sprite cleared", d => d.Legs.Sprite = null, 0f },
        { "graph swapped and back, then alpha set", d =>
            {
                var g = d.Animator.Graph;
                d.Animator.Graph = new AnimationGraph("Still");
                d.Animator.Graph = g;
                d.Legs.Color = d.Legs.Color.WithAlpha(1f);
            }, 0f },
        { "disabled, enabled, then sprite set", d =>
            {
                d.Animator.Enabled = false;
                d.Animator.Enabled = true;
                d.Legs.Sprite = d.Rest;
            }, 0f },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void AWriteBehindTheAnimatorIsPutRightAtTheNextUpdate(string write, Action<Duck> act, float green)
    {
        var duck = Build();
        for (int i = 0; i < 3; i++)
        {
            duck.Animator.Update(0.1f); // the keyed values settle
        }
        Assert.Same(duck.Keyed, duck.Legs.Sprite);
        Assert.Equal(0.4f, duck.Legs.Color.A, 5);

        act(duck);
        duck.Animator.Update(0.1f);
        Assert.True(ReferenceEquals(duck.Keyed, duck.Legs.Sprite), $"{write}: sprite {duck.Legs.Sprite?.Name ?? "none"}");
        Assert.True(Math.Abs(duck.Legs.Color.A - 0.4f) < 1e-5f, $"{write}: alpha {duck.Legs.Color.A}");
        Assert.True(duck.Legs.Color.G == green, $"{write}: green {duck.Legs.Color.G}");
    }

    [Fact]
    public void AnimatorsKeyingOneRendererEachLeaveTheirOwnValue()
    {
        // A second animator, on the legs' own object, binds them at the first one's 0.4 and keys a quarter of it.
        var duck = Build();
        var other = duck.Legs.SceneObject.AddComponent<SpriteAnimator>();
        var g = new AnimationGraph("Faint");
        g.AddState("Faint", new AnimClip("faint", 1f, loop: true).Animate("", ClipChannel.Alpha, (0f, 0.25f)));
        other.Graph = g;
        for (int i = 0; i < 3; i++)
        {
            duck.Animator.Update(0.1f);
            Assert.Equal(0.4f, duck.Legs.Color.A, 5);
            other.Update(0.1f);
            Assert.Equal(0.1f, duck.Legs.Color.A, 5);
        }

        EngineObject.DestroyImmediate(duck.Animator); // the one that watched the renderer goes
        duck.Legs.Color = duck.Legs.Color.WithAlpha(1f);
        other.Update(0.1f);
        Assert.Equal(0.1f, duck.Legs.Color.A, 5);
    }
}
