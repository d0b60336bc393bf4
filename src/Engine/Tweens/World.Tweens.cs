namespace Engine;

public sealed partial class World
{
    private TweenManager? m_tweens;

    /// <summary>The world's running tweens, advanced in the update phase.</summary>
    public TweenManager Tweens => m_tweens ??= new TweenManager(this);
}
