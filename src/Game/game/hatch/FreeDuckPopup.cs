using Engine;

namespace Tav;

/// <summary>The popup that carries the free common duck offer: the duck on offer, its button and a close button.</summary>
public sealed partial class FreeDuckPopup : UIPopup
{
    public const string ViewName = "FreeDuckPopup";
    public const string SceneName = "FreeDuckPopup";
    public const string TriggerName = "GoToFreeDuckPopup";

    public const string TitleKey = "freeduck.title";
    public const string TakeKey = "freeduck.take";
    public const string CloseKey = "freeduck.close";

    /// <summary>The popup's named parts, built with its scene.</summary>
    public ViewParts Parts { get; private set; } = null!;

    public SpawnCommonDuckIvi Offer => Parts.Offer;

    public override void OnViewEnter(ViewEnterParams? viewEnterParams)
    {
        base.OnViewEnter(viewEnterParams);
        ViewKit.DrawOnTop(this);
    }
}
