using Engine;

namespace Tav;

/// <summary>
/// The popup the consent gate shows while it fetches the player's consent status: a dimmed screen
/// that takes every press, a turning loading mark and a line of text. Opened and closed by the gate.
/// </summary>
public sealed partial class LoadingPopup : UIPopup
{
    public const string ViewName = "LoadingPopup";
    public const string SceneName = "LoadingPopup";

    /// <summary>Dots around the loading mark, fading from the leading one.</summary>
    public const int SpinnerDots = 8;

    /// <summary>The popup's named parts, built with its scene.</summary>
    public ViewParts Parts { get; private set; } = null!;

    public override void OnViewEnter(ViewEnterParams? viewEnterParams)
    {
        base.OnViewEnter(viewEnterParams);
        ViewKit.DrawOnTop(this);
    }
}
