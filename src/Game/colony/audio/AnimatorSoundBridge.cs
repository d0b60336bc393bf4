using Engine;

namespace Tav;

/// <summary>Lets an animation play sounds: its clip events call <see cref="PlaySound"/> with an event path.</summary>
public sealed class AnimatorSoundBridge : Component
{
    private Transform? m_transform;

    protected override void OnEnabled() => m_transform = Transform;

    /// <summary>Plays the event once at this object's position, while this component is enabled.</summary>
    public void PlaySound(string path)
    {
        if (!IsActiveAndEnabled || m_transform == null || string.IsNullOrEmpty(path))
        {
            return;
        }
        GameContext.Instance?.AudioManager?.PlayOneShot(path, m_transform.Position);
    }
}
