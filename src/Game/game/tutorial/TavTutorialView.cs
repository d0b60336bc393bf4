using System.Collections;
using System.Numerics;
using Corvel.Core;
using Corvel.Localisation.UI;
using Corvel.UI;
using Engine;
using Engine.UI;

namespace Tav.Tutorial;

/// <summary>
/// The game's tutorial card: a hit blocker over the whole screen that swallows touches while a card is
/// up, the card with its translated text, and a "tap to continue" hint shown once the card may be
/// closed (one second of game time after it appeared). A tap before that does nothing.
/// Lifecycle: placed in the game scene with its parts set (see <see cref="Create"/>); it hides the card
/// when it wakes and whenever its parts are set.
/// </summary>
public sealed partial class TavTutorialView : SceneSingleton<TavTutorialView>
{
    /// <summary>Above the popups, so a card can explain any of them.</summary>
    public const int SortingOrder = ViewKit.PopupSortingOrder + 5000;

    public const float ContinueDelay = 1f;

    public const string TapToContinueKey = "tutorial.tap_to_continue";

    private bool m_canContinue;

    public bool CanContinue => m_canContinue;

    /// <summary>Whether a card is up.</summary>
    public bool IsShowing => Parts.Card.ActiveSelf;

    /// <summary>The view's named parts, set before it wakes.</summary>
    public ViewParts Parts { get; private set; } = null!;

    public LocaliseTextBase Text => Parts.Text;

    public SceneObject TapToContinue => Parts.TapToContinue;

    public SceneObject HitBlocker => Parts.HitBlocker.SceneObject;

    protected override void OnCreated()
    {
        base.OnCreated();
        Hide();
    }

    /// <summary>Shows the card with the translation of <paramref name="text"/> and ends once the player has tapped it away.</summary>
    public IEnumerator ShowTutorial(string text)
    {
        Parts.TapToContinue.SetActive(false);
        Parts.Card.SetActive(true);
        Parts.HitBlocker.SceneObject.SetActive(true);
        HoldBackKey(true);
        Parts.Text.Key = text ?? string.Empty;
        m_canContinue = false;
        if (Parts.Text.GetComponent<SmartTextFadeController>() is { } reveal)
        {
            reveal.StopFade(showAllText: false);
            StartRoutine(SlideIn(reveal));
        }

        yield return new WaitSeconds(ContinueDelay);

        m_canContinue = true;
        Parts.TapToContinue.SetActive(true);
        while (Parts.Card.ActiveSelf)
        {
            yield return null;
        }
    }

    // A frame later, once the label has laid out its new text, so the slide ends on its last character.
    private static IEnumerator SlideIn(SmartTextFadeController reveal)
    {
        yield return null;
        reveal.ShowFade();
    }

    /// <summary>The card's touch area: closes the card once it may be closed.</summary>
    public void OnClicked()
    {
        if (!m_canContinue)
        {
            return;
        }
        Hide();
    }

    private void Hide()
    {
        Parts.HitBlocker.SceneObject.SetActive(false);
        Parts.Card.SetActive(false);
        HoldBackKey(false);
    }

    protected override void OnDestroyed()
    {
        HoldBackKey(false);
        base.OnDestroyed();
    }

    // The card takes the back key as its blocker takes touches: only a tap closes it, and nothing opens under it.
    private void HoldBackKey(bool hold)
    {
        if (FlowManager.Instance is not { } flow)
        {
            return;
        }
        flow.OnBackButtonPressedOverride -= IgnoreBack;
        if (hold)
        {
            flow.OnBackButtonPressedOverride += IgnoreBack;
        }
    }

    private static void IgnoreBack()
    {
    }
}
