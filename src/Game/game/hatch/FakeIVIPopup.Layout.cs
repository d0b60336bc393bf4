using Engine;

namespace Tav;

public sealed partial class FakeIVIPopup
{
    public static void Register()
    {
        Scenes.Register(SceneName, Build);
        // The duck popup's clone offer asks for this popup with the duck.
        DuckInfoPopup.CloneOfferParams = static (duck, placement, cta) => new EnterParams { Duck = duck, Placement = placement, Event = cta };
    }

    /// <summary>The popup's scene: its root alone, on the popups' canvas order; it has no parts, as it shows nothing.</summary>
    public static void Build(Scene scene) => ViewKit.Root<FakeIVIPopup>(SceneName, ViewKit.PopupSortingOrder);
}
