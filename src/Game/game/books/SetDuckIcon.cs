using Corvel.Localisation;
using Corvel.UI;
using Engine;

namespace Tav;

/// <summary>
/// One duck of a set: its picture and name. A collected duck is drawn in full colour and moves; one
/// not collected is a shadow, lighter the more of its three parts the player has seen.
/// </summary>
public sealed partial class SetDuckIcon : Component
{
    /// <summary>Below this share of parts seen the duck counts as unseen.</summary>
    public const float SeenThreshold = 0.0001f;

    /// <summary>The icon's named parts, set when it is built.</summary>
    public ViewParts Parts { get; private set; } = null!;

    public SmartText NameText => Parts.NameText;

    public UIDuckImage DuckImage => Parts.DuckImage;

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
        var picture = Parts.DuckImage;
        picture.Initialize(definition.HeadPartId, definition.BodyPartId, definition.WingPartId);
        Parts.NameText.text = LocalisationManager.Instance.Translate(definition.Name);
        if (picture.Parts.Animator != null)
        {
            picture.Parts.Animator.Enabled = isCollected;
        }
        picture.ApplyColor(TintFor(isCollected, percentageSeen));
    }
}
