using Corvel.Localisation;
using Corvel.UI;
using Engine;

namespace Tav;

/// <summary>
/// One duck of a set: its picture and name. A collected duck is drawn in full colour and moves; one
/// not collected is a shadow, lighter the more of its three parts the player has seen.
/// </summary>
public sealed class SetDuckIcon : Component
{
    /// <summary>Below this share of parts seen the duck counts as unseen.</summary>
    public const float SeenThreshold = 0.0001f;

    internal SmartText? m_nameText;
    internal UIDuckImage? m_duckImage;

    public SmartText? NameText { get => m_nameText; set => m_nameText = value; }

    public UIDuckImage? DuckImage { get => m_duckImage; set => m_duckImage = value; }

    /// <summary>The tint of a duck: white when collected, else grey by the share of parts seen, else black.</summary>
    public static Color TintFor(bool isCollected, float percentageSeen)
    {
        if (isCollected)
        {
            return Color.White;
        }
        if (percentageSeen > SeenThreshold)
        {
            float grey = percentageSeen * 0.5f;
            return new Color(grey, grey, grey, 1f);
        }
        return new Color(0f, 0f, 0f, 1f);
    }

    public void Initialize(DuckSetDatabase.FullDuckDefinition definition, bool isCollected, float percentageSeen)
    {
        m_duckImage?.Initialize(definition.HeadPartId, definition.BodyPartId, definition.WingPartId);
        if (m_nameText != null)
        {
            m_nameText.text = LocalisationManager.Instance.Translate(definition.Name);
        }
        if (m_duckImage != null)
        {
            var animator = m_duckImage.SceneObject.GetComponentInChildren<SpriteAnimator>(includeInactive: true);
            if (animator != null)
            {
                animator.Enabled = isCollected;
            }
            m_duckImage.ApplyColor(TintFor(isCollected, percentageSeen));
        }
    }
}
