using Corvel.Core;
using Engine;

namespace Tav;

/// <summary>Keeps its scene object only on the chosen platforms: on any other it switches the object off when enabled.</summary>
public sealed class PlatformGameObject : Component
{
    internal PlatformUtility.Platform m_platforms = PlatformUtility.Platform.Everything;

    public PlatformUtility.Platform Platforms
    {
        get => m_platforms;
        set => m_platforms = value;
    }

    /// <summary>The running platform is one of the chosen ones.</summary>
    public bool IsActive => (m_platforms & PlatformUtility.GetActivePlatform()) != 0;

    protected override void OnEnabled() => SceneObject.SetActive(IsActive);
}
