using Corvel.Core.Logging;
using Engine;

namespace Tav;

public sealed partial class Egg
{
    public const string EggPopupTrigger = "GoToEggHatchInfoPopup";

    /// <summary>The view name of the egg's popup, which a tap on another egg enters again.</summary>
    public const string EggPopupView = "EggHatchInfoPopup";

    public void OnPointerPressed(in PointerAction action)
    {
    }

    /// <summary>A tap: the egg's popup, unless the press became a drag, over the user interface, while the colony is paused, or once hatching.</summary>
    public void OnPointerReleased(in PointerAction action)
    {
        bool paused = m_toyManager != null && m_toyManager.IsPaused;
        if (!action.IsWithinTapSlop || action.IsOverUserInterface || paused || m_eggState == EggState.Hatching)
        {
            return;
        }
        OpenPopup();
    }

    /// <summary>Opens the egg popup for this egg, or enters the open one again with it.</summary>
    public void OpenPopup()
    {
        var flow = FlowManager.Instance;
        if (flow == null)
        {
            Log.Warning(LogID.COLONY, "An egg was tapped but there is no flow manager to show its popup");
            return;
        }
        var enterParams = new EggHatchInfoPopup.EnterParams { Egg = this, TotalTime = m_totalIncubationTime };
        flow.EnterPopupAgainOrTrigger(EggPopupView, EggPopupTrigger, enterParams);
    }
}
