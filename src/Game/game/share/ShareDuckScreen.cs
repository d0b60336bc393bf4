using System.Globalization;
using Corvel.Core.Logging;
using Corvel.Localisation;
using Corvel.UI;
using Engine;

namespace Tav;

/// <summary>
/// The sharing screen: a duck on one of several cards, chosen with arrows that wrap around, and a
/// share button that captures the card (<see cref="ShareLogic"/>). The colony is paused and its timer
/// sounds muted while the screen is up; closing it, or the back key, returns to the main screen.
/// </summary>
public sealed partial class ShareDuckScreen : UIScreen
{
    public const string ViewName = "ShareDuckScreen";
    public const string SceneName = "ShareDuckScreen";
    public const string OpenTrigger = "GoToDuckShare";
    public const string CloseTrigger = "GoToMainScreen";

    private AShareImage[] m_shareImages = Array.Empty<AShareImage>();
    private int m_currentIndex;
    private DuckV2? m_duck;

    /// <summary>The duck to share.</summary>
    public sealed class EnterParams : ViewEnterParams
    {
        public DuckV2? Duck { get; set; }
    }

    /// <summary>The screen's named parts, built with its scene.</summary>
    public ViewParts Parts { get; private set; } = null!;

    public ShareLogic ShareLogic => Parts.ShareLogic;

    /// <summary>The cards in the order of the arrows.</summary>
    public AShareImage[] ShareImages
    {
        get => m_shareImages;
        set => m_shareImages = value ?? Array.Empty<AShareImage>();
    }

    public int CurrentIndex => m_currentIndex;

    public DuckV2? Duck => m_duck;

    public override void OnViewEnter(ViewEnterParams? viewEnterParams)
    {
        base.OnViewEnter(viewEnterParams);
        m_currentIndex = 0;
        m_duck = (viewEnterParams as EnterParams)?.Duck;
        if (m_duck == null)
        {
            Log.Warning(Corvel.Sharing.LogID.SHARING, "The share screen was opened without a duck; it shows a placeholder.");
        }
        ShowCurrentImage();
        SetColonyPaused(true);
    }

    public override void OnViewExit()
    {
        base.OnViewExit();
        // However the screen is left, the colony does not stay frozen behind it.
        SetColonyPaused(false);
    }

    /// <summary>The arrows: +1 or −1, wrapping past either end.</summary>
    public void OnBackgroundArrow(int direction)
    {
        int count = m_shareImages.Length;
        if (count == 0)
        {
            return;
        }
        m_currentIndex += direction;
        if (m_currentIndex < 0)
        {
            m_currentIndex = count - 1;
        }
        else if (m_currentIndex >= count)
        {
            m_currentIndex = 0;
        }
        ShowCurrentImage();
    }

    /// <summary>Back to the main screen, the colony running again.</summary>
    /// <summary>The translation key of the line that tells where a share saved its picture.</summary>
    public const string SavedKey = "share.saved";

    /// <summary>Tells the player where the picture went: the translated words and, under them, the path.</summary>
    public void ShowSaved(string path)
    {
        var line = Parts.SavedPath;
        line.text = SmartTextParser.EscapeMarkup(path);
        line.SceneObject.Parent!.SetActive(true);
    }

    public void Close()
    {
        Trigger(CloseTrigger);
        SetColonyPaused(false);
    }

    public override void PerformCustomBackBehaviour() => Close();

    /// <summary>The share button.</summary>
    public void Share() => Parts.ShareLogic.OnShare();

    private void ShowCurrentImage()
    {
        if (m_shareImages.Length == 0)
        {
            return;
        }
        for (int i = 0; i < m_shareImages.Length; i++)
        {
            m_shareImages[i].SceneObject.SetActive(i == m_currentIndex);
        }
        var image = m_shareImages[m_currentIndex];
        image.Populate(m_duck);
        Parts.ShareLogic.SetConstraintTarget(image.Constraints);
        Parts.ShareLogic.SetCtaParams(image.SceneObject.Name, m_duck != null ? m_duck.ID.ToString(CultureInfo.InvariantCulture) : string.Empty);
    }

    private static void SetColonyPaused(bool paused)
    {
        var context = GameContext.Instance;
        context?.ToyManager?.Pause(paused);
        context?.AudioManager?.MuteTimers(paused);
    }
}
