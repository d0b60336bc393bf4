using System.Collections;
using System.Numerics;
using Corvel.Core;
using Corvel.Localisation.UI;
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
public sealed class TavTutorialView : SceneSingleton<TavTutorialView>
{
    /// <summary>Above the popups, so a card can explain any of them.</summary>
    public const int SortingOrder = ViewKit.PopupSortingOrder + 5000;

    public const float ContinueDelay = 1f;

    public const string TapToContinueKey = "tutorial.tap_to_continue";

    private SceneObject? m_hitBlocker;
    private SceneObject? m_parent;
    private LocaliseTextBase? m_text;
    private SceneObject? m_tapToContinue;
    private bool m_canContinue;

    public bool CanContinue => m_canContinue;

    /// <summary>Whether a card is up.</summary>
    public bool IsShowing => m_parent != null && m_parent.ActiveSelf;

    public LocaliseTextBase? Text => m_text;

    public SceneObject? TapToContinue => m_tapToContinue;

    public SceneObject? HitBlocker => m_hitBlocker;

    /// <summary>Gives the view its parts and hides the card.</summary>
    public void SetParts(SceneObject hitBlocker, SceneObject card, LocaliseTextBase text, SceneObject tapToContinue)
    {
        m_hitBlocker = hitBlocker;
        m_parent = card;
        m_text = text;
        m_tapToContinue = tapToContinue;
        Hide();
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        m_parent?.SetActive(false);
    }

    /// <summary>Shows the card with the translation of <paramref name="text"/> and ends once the player has tapped it away.</summary>
    public IEnumerator ShowTutorial(string text)
    {
        m_tapToContinue?.SetActive(false);
        m_parent?.SetActive(true);
        m_hitBlocker?.SetActive(true);
        HoldBackKey(true);
        if (m_text != null)
        {
            m_text.Key = text ?? string.Empty;
        }
        m_canContinue = false;

        yield return new WaitSeconds(ContinueDelay);

        m_canContinue = true;
        m_tapToContinue?.SetActive(true);
        while (m_parent != null && m_parent.ActiveSelf)
        {
            yield return null;
        }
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
        m_hitBlocker?.SetActive(false);
        m_parent?.SetActive(false);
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

    /// <summary>
    /// The card's objects in code: its own canvas above the popups, a full-screen dimmed blocker that
    /// answers taps, and a light card low on the screen holding the text and the hint.
    /// </summary>
    public static TavTutorialView Create()
    {
        var view = ViewKit.Root<TavTutorialView>("TutorialView", SortingOrder);
        var root = view.SceneObject;

        var blockerRect = ViewKit.Fill(root, "HitBlocker");
        ViewKit.Button(blockerRect, string.Empty, new Color(0f, 0f, 0f, 0.35f), view.OnClicked);

        var card = ViewKit.Area(root, "Card", new Vector2(0.06f, 0.08f), new Vector2(0.94f, 0.3f));
        ViewKit.Panel(card, ViewKit.PanelColor);
        var text = ViewKit.Localised(ViewKit.Area(card.SceneObject, "Text", new Vector2(0.06f, 0.28f), new Vector2(0.94f, 0.94f)), string.Empty, 46, ViewKit.TextColor);
        var hint = ViewKit.Localised(ViewKit.Area(card.SceneObject, "TapToContinue", new Vector2(0.06f, 0.04f), new Vector2(0.94f, 0.26f)), TapToContinueKey, 34, new Color(0.45f, 0.45f, 0.5f));
        view.SetParts(blockerRect.SceneObject, card.SceneObject, text, hint.SceneObject);
        return view;
    }
}
